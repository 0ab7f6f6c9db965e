/*
 * Checks the silent backend on its own, which keeps time for voices without making sound. A test
 * creates a voice, starts it, and moves it only through the backend's Update, then reads its state
 * and position in seconds. The clip is shared, since voices hold their own position and settings.
 */
namespace Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    /// <summary>
    /// At this rate one sample lasts a millisecond, so an array of this many samples is one second
    /// long.
    /// </summary>
    private const int Frequency = 1000;

    // One second of mono silence.
    private static readonly AudioClip OneSecond = AudioClip.Create("one-second", new float[Frequency], 1, Frequency);

    [Fact]
    public void Advances_by_real_time_and_stops_a_clip_at_its_end()
    {
        using var backend = new SilentAudioBackend();
        using var voice = backend.CreateVoice(OneSecond);
        voice.Play();

        backend.Update(0.25);
        backend.Update(0.5);
        Assert.Equal((AudioVoiceState.Playing, 0.75), (voice.State, voice.Position));

        // The sum is 1.05, past the end of the clip, so the voice stops and its position returns
        // to 0.
        backend.Update(0.3);
        Assert.Equal((AudioVoiceState.Stopped, 0.0), (voice.State, voice.Position));
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var backend = new SilentAudioBackend();
        using var voice = backend.CreateVoice(OneSecond);
        voice.Loop = true;
        voice.Play();

        backend.Update(0.75);
        backend.Update(0.5);

        Assert.Equal(AudioVoiceState.Playing, voice.State);
        Assert.Equal(0.25, voice.Position, 1e-9);
    }

    /// <summary>
    /// The position moves by seconds times pitch: 0.4 at pitch 2 gives 0.8. At pitch 0 it stays
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.4, 0.8)]
    [InlineData(0.5f, 0.4, 0.2)]
    [InlineData(0f, 0.4, 0.0)]
    public void Pitch_scales_the_speed_of_the_position(float pitch, double seconds, double expected)
    {
        using var backend = new SilentAudioBackend();
        using var voice = backend.CreateVoice(OneSecond);
        voice.Pitch = pitch;
        voice.Play();

        backend.Update(seconds);

        Assert.Equal(expected, voice.Position, 1e-9);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_resumes_there()
    {
        using var backend = new SilentAudioBackend();
        using var voice = backend.CreateVoice(OneSecond);
        voice.Position = 0.5;
        voice.Play();
        backend.Update(0.1);

        voice.Pause();
        // Five seconds are far longer than the clip, so a paused voice that still moved would be
        // noticed.
        backend.Update(5);
        Assert.Equal((AudioVoiceState.Paused, 0.6), (voice.State, voice.Position));

        voice.Play();
        backend.Update(0.1);
        Assert.Equal(0.7, voice.Position, 1e-9);
    }

    [Fact]
    public void Disposed_voices_leave_the_backend()
    {
        // There is no using here because disposing the backend is part of the test: it must also
        // dispose the voice that was kept.
        var backend = new SilentAudioBackend();
        var kept = backend.CreateVoice(OneSecond);
        backend.CreateVoice(OneSecond).Dispose();
        Assert.Equal([kept], backend.Voices);

        backend.Dispose();
        Assert.True(kept.IsDisposed);
        Assert.Empty(backend.Voices);
    }
}
