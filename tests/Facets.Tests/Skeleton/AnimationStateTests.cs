/*
 * Tests AnimationState, which plays, queues and cross-fades animations on numbered tracks. A test
 * sets or queues entries, moves time on with Update or Step, and then checks the current entry,
 * its times, the events raised or the pose that Apply writes to a skeleton. The fixture animations
 * hold the arm at fixed or evenly changing angles, so expected values can be worked out by hand.
 * Logged records an entry's events in _log, where their order matters as much as their presence.
 */
namespace Facets.Skeleton.Tests;

public sealed class AnimationStateTests
{
    private const int Precision = 3;

    /// <summary>
    /// The text is spliced in after the fixture's last animation, so it has to begin with a comma.
    /// It adds a one-second animation with a single event halfway through.
    /// </summary>
    private readonly SkeletonData _data = SkeletonFixtures.StateSkeleton("""
        ,
        "blinking": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 0 } ] } },
                      "events": [ { "time": 0.5, "name": "blink", "int": 7, "string": "left" } ] }
        """);
    private readonly List<string> _log = [];

    /// <summary>
    /// Thirteen steps of 0.25 s make 3.25 s, which passes three loop ends and leaves 0.25 s of the
    /// fourth loop. Quarters are exact in binary, so the completion times can be compared without a
    /// tolerance.
    /// </summary>
    [Fact]
    public void Looping_entry_completes_at_each_loop_end()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        var entry = state.SetAnimation(0, "a", loop: true);
        var completedAt = new List<float>();
        entry.Complete += e => completedAt.Add(e.TrackTime);

        Step(state, 0.25f, 13);

        Assert.Equal([1f, 2f, 3f], completedAt);
        Assert.True(entry.IsComplete);
        Assert.Equal(0.25f, entry.AnimationTime, Precision);
    }

    /// <summary>
    /// Six seconds overrun the 4 s animation. The entry stays current and raises no end event,
    /// because nothing replaces it.
    /// </summary>
    [Fact]
    public void Entry_played_once_completes_once_and_holds_its_last_pose()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        var skeleton = new SkeletonPose(_data);
        var entry = Logged(state.SetAnimation(0, "long", loop: false));

        Step(state, 1, 6);
        state.Apply(skeleton);

        Assert.Equal(["start long", "complete long"], _log);
        Assert.Same(entry, state.GetCurrent(0));
        Assert.Equal(100, skeleton.FindBone("arm")!.Rotation, Precision);
    }

    /// <summary>
    /// Animation "a" lasts 1 s. A positive delay is kept as given. Zero or less counts from the end
    /// of the loop in progress, minus the mix: after 2.5 s that end is at 3, and 3 − 0.25 − 0.5 =
    /// 2.25. In the last row 1 − 2 would be negative, so the delay becomes 0.
    /// </summary>
    [Theory]
    // previous loops?, seconds it played before the call, default mix, delay given → delay of the queued entry
    [InlineData(false, 0, 0, 0, 1)]
    [InlineData(false, 0, 0.25f, 0, 0.75f)]
    [InlineData(true, 2.5f, 0, 0, 3)]
    [InlineData(true, 2.5f, 0.25f, -0.5f, 2.25f)]
    [InlineData(false, 0, 0.25f, 0.4f, 0.4f)]
    [InlineData(false, 0, 2, 0, 0)]
    public void Queued_entry_delay_defaults_to_the_end_of_the_current_loop_minus_the_mix(bool loop, float played, float mix, float delay, float expected)
    {
        var state = new AnimationState(new AnimationStateData(_data) { DefaultMix = mix });
        state.SetAnimation(0, "a", loop);
        state.Update(played);

        var queued = state.AddAnimation(0, "b", loop: true, delay);

        Assert.Equal(expected, queued.Delay, Precision);
    }

    [Fact]
    public void Queued_entry_starts_when_its_delay_has_passed()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        var first = Logged(state.SetAnimation(0, "a", loop: false));
        var second = Logged(state.AddAnimation(0, "b", loop: true, delay: 0.5f));

        Step(state, 0.2f, 2);
        Assert.Same(first, state.GetCurrent(0));

        state.Update(0.2f);

        Assert.Same(second, state.GetCurrent(0));
        // Three steps reach 0.6 s against a delay of 0.5 s, and the 0.1 s left over goes to the
        // new entry, so no time is lost at the switch.
        Assert.Equal(0.1f, second.TrackTime, Precision);
        // There is no "complete a": the entry was replaced at 0.6 s, before its 1 s was up.
        Assert.Equal(["start a", "end a", "start b"], _log);
    }

    [Fact]
    public void Entrance_then_idle_switches_at_the_entrance_end_without_mix()
    {
        var data = SkeletonJsonReader.ReadFile(SkeletonFixtures.SamplePath);
        var state = new AnimationState(new AnimationStateData(data) { DefaultMix = 0 });
        var entrance = state.SetAnimation(0, "idle-ruchang", loop: false);
        var idle = state.AddAnimation(0, "idle-daiji", loop: true, delay: 0);
        var frames = (int)MathF.Round(entrance.Animation.Duration * 60);

        // Stops one frame short of the entrance's end, then goes one frame past it. The margin
        // keeps rounding in the summed 1/60 s steps from deciding the result.
        Step(state, 1f / 60, frames - 1);
        Assert.Same(entrance, state.GetCurrent(0));

        Step(state, 1f / 60, 2);
        Assert.Same(idle, state.GetCurrent(0));
        Assert.Null(idle.MixingFrom);
    }

    /// <summary>
    /// After 10 s the 1 s animation is long over, so the queued entry is due at once. It must start
    /// at its beginning and not inherit the 9 s for which the last pose was held.
    /// </summary>
    [Fact]
    public void Entry_queued_behind_a_long_held_end_starts_from_its_beginning()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        state.SetAnimation(0, "a", loop: false);
        state.Update(10);
        var next = state.AddAnimation(0, "b", loop: true, delay: 0);

        state.Update(0.1f);

        Assert.Same(next, state.GetCurrent(0));
        Assert.Equal(0.1f, next.TrackTime, Precision);
    }

    /// <summary>
    /// The 5 s that passed on the empty track must not count towards the delay. Of the 0.4 s that
    /// follow, 0.3 s are waiting and 0.1 s is playing.
    /// </summary>
    [Fact]
    public void Entry_queued_on_an_empty_track_waits_its_delay_from_now()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        state.Update(5);
        var entry = state.AddAnimation(0, "b", loop: true, delay: 0.3f);

        state.Update(0.2f);
        Assert.Null(state.GetCurrent(0));

        state.Update(0.2f);
        Assert.Same(entry, state.GetCurrent(0));
        Assert.Equal(0.1f, entry.TrackTime, Precision);
    }

    /// <summary>
    /// The arm is at 0° in "a" and 90° in "b". After 0.2 s of the 0.4 s mix the weight is 0.5,
    /// which gives 45°.
    /// </summary>
    [Fact]
    public void Default_mix_cross_fades_the_two_poses()
    {
        var state = new AnimationState(new AnimationStateData(_data) { DefaultMix = 0.4f });
        var skeleton = new SkeletonPose(_data);
        var from = Logged(state.SetAnimation(0, "a", loop: true));
        state.Update(0.1f);
        var to = state.SetAnimation(0, "b", loop: true);

        state.Update(0.2f);
        state.Apply(skeleton);

        Assert.Equal(0.5f, to.MixAlpha, Precision);
        Assert.Same(from, to.MixingFrom);
        Assert.Equal(45, skeleton.FindBone("arm")!.Rotation, Precision);
        // An entry that is being mixed out has not ended; its end event comes only when the mix is
        // over.
        Assert.DoesNotContain("end a", _log);

        state.Update(0.2f);
        state.Apply(skeleton);

        Assert.Equal(90, skeleton.FindBone("arm")!.Rotation, Precision);
        Assert.Null(to.MixingFrom);
        Assert.Contains("end a", _log);
    }

    [Fact]
    public void Cleared_track_ends_its_entries_drops_its_queue_and_leaves_the_setup_pose()
    {
        var state = new AnimationState(new AnimationStateData(_data) { DefaultMix = 0.5f });
        var skeleton = new SkeletonPose(_data);
        Logged(state.SetAnimation(0, "a", loop: true));
        state.Update(0.1f);
        Logged(state.SetAnimation(0, "b", loop: true));
        var queued = Logged(state.AddAnimation(0, "long", loop: true, delay: 0.2f));
        state.Update(0.1f);

        state.ClearTrack(0);
        // One second is well past the queued entry's 0.2 s delay, so a queue that survived the
        // clearing would show up here.
        Step(state, 0.5f, 2);
        state.Apply(skeleton);

        Assert.Null(state.GetCurrent(0));
        Assert.Equal(0, skeleton.FindBone("arm")!.Rotation, Precision);
        // Both the current entry and the one still fading out get an end event, the current one
        // first. The queued entry never started, so it raises nothing.
        Assert.Equal(["start a", "start b", "end b", "end a"], _log);
        Assert.Equal(0, queued.TrackTime);
    }

    /// <summary>
    /// Ten steps of 0.3 s cover 3 s, in which the event at 0.5 s is passed at 0.5, 1.5 and 2.5. The
    /// fifth step lands at about 1.5, and the event must count once on whichever side rounding puts
    /// it.
    /// </summary>
    [Fact]
    public void Animation_events_fire_each_time_the_entry_passes_them()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        var entry = state.SetAnimation(0, "blinking", loop: true);
        var seen = new List<(string, int, string, float)>();
        entry.Event += (e, animationEvent) => seen.Add((animationEvent.Name, animationEvent.Int, animationEvent.String, e.TrackTime));

        Step(state, 0.3f, 10);

        Assert.Equal(3, seen.Count);
        Assert.All(seen, s => Assert.Equal(("blink", 7, "left"), (s.Item1, s.Item2, s.Item3)));
    }

    [Fact]
    public void Handler_may_set_the_next_animation_during_update()
    {
        var state = new AnimationState(new AnimationStateData(_data));
        var first = Logged(state.SetAnimation(0, "a", loop: false));
        // Added after Logged's own handler, so "complete a" is written before "b" is set. Setting
        // it changes the track while Update is still working on it, and the start of "b" must
        // follow within that same call.
        first.Complete += _ => Logged(state.SetAnimation(0, "b", loop: true));

        state.Update(1.5f);

        Assert.Equal(["start a", "complete a", "end a", "start b"], _log);
        Assert.Equal("b", state.GetCurrent(0)!.Animation.Name);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2, 1)]
    public void Time_scale_multiplies_every_step(float timeScale, float expectedTrackTime)
    {
        var state = new AnimationState(new AnimationStateData(_data)) { TimeScale = timeScale };
        var entry = state.SetAnimation(0, "long", loop: false);

        state.Update(0.5f);

        Assert.Equal(expectedTrackTime, entry.TrackTime, Precision);
    }

    [Fact]
    public void Unknown_animation_and_track_are_refused_with_their_names()
    {
        var state = new AnimationState(new AnimationStateData(_data));

        var unknown = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "fly", loop: true));
        Assert.Contains("\"fly\"", unknown.Message);
        // Track indices run from 0 to MaxTracks − 1, so MaxTracks itself is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.AddAnimation(AnimationState.MaxTracks, "a", loop: true, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.Update(-0.1f));
        // The pose has the same bones but was built from another SkeletonData instance, and that
        // alone makes it unusable here. Assert.Throws accepts only the exact exception type, not a
        // derived one.
        Assert.Throws<ArgumentException>(() => state.Apply(new SkeletonPose(SkeletonFixtures.StateSkeleton())));
    }

    /// <summary>
    /// Attaches logging to an entry and returns it, so it can wrap the call that creates the entry.
    /// The handlers are added only after SetAnimation has returned, so the expected "start" lines
    /// depend on Start being raised later than that.
    /// </summary>
    private TrackEntry Logged(TrackEntry entry)
    {
        var name = entry.Animation.Name;
        entry.Start += _ => _log.Add($"start {name}");
        entry.Complete += _ => _log.Add($"complete {name}");
        entry.End += _ => _log.Add($"end {name}");
        return entry;
    }

    private static void Step(AnimationState state, float delta, int count)
    {
        for (var i = 0; i < count; i++) state.Update(delta);
    }
}
