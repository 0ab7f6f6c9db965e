using Engine.Tests.Fixtures;

namespace Engine.Tests.Loop;

public sealed class FixedStepTests
{
    private readonly EngineBed _engine = new();
    private readonly Counter _counter = new SceneObject("counter").AddComponent<Counter>();

    [Theory]
    [InlineData(0.01, 10, 1f, 5)]    // short frames: a step every other frame
    [InlineData(0.02, 10, 1f, 10)]   // one step per frame
    [InlineData(0.05, 4, 1f, 10)]    // long frames: two or three steps each
    [InlineData(1.0, 1, 1f, 16)]     // a stall is capped at a third of a second of game time
    [InlineData(0.02, 10, 0f, 0)]    // time scale 0 stops fixed steps
    [InlineData(0.02, 10, 2f, 20)]
    public void Fixed_steps_per_frame_follow_game_time(double frameSeconds, int frames, float timeScale, int expectedSteps)
    {
        Time.TimeScale = timeScale;
        _engine.Frames(frames, frameSeconds);
        Assert.Equal(expectedSteps, _counter.Steps);
        Assert.All(_counter.Deltas, d => Assert.Equal(Time.FixedDeltaTime, d));
    }

    [Fact]
    public void Frame_time_values_advance_per_frame()
    {
        Time.TimeScale = 0.5f;
        _engine.Frames(3, 0.1);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.15f, Time.GameTime, 5);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.3f, Time.UnscaledTime, 5);
        _engine.Clock.Advance(0.25);
        Assert.Equal(0.55f, Time.RealtimeSinceStartup, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    private sealed class Counter : EngineBehaviour
    {
        public int Steps { get; private set; }
        public List<float> Deltas { get; } = [];

        private void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }
    }
}
