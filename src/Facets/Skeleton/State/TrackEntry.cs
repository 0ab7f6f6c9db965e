namespace Facets.Skeleton;

/// <summary>
/// One animation playing, or queued to play, on a track of an <see cref="AnimationState"/>. Its events are raised from
/// <see cref="AnimationState.Update"/> on the caller's thread, in the order they happened. Main thread only.
/// </summary>
public sealed class TrackEntry
{
    private float _mixDuration;
    private bool _completeRaised;

    internal TrackEntry(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        _mixDuration = mixDuration;
    }

    /// <summary>Raised when the entry becomes the track's current entry.</summary>
    public event TrackEntryDelegate? Start;

    /// <summary>Raised at the end of each loop, or once when a non-looping entry reaches its end (at most once per update).</summary>
    public event TrackEntryDelegate? Complete;

    /// <summary>Raised once when the entry is no longer applied: replaced (after its mix-out), cleared, or its track cleared.</summary>
    public event TrackEntryDelegate? End;

    /// <summary>Raised for each animation event the entry passes while it is the current entry.</summary>
    public event TrackEntryEventDelegate? Event;

    public int TrackIndex { get; }

    public Animation Animation { get; }

    /// <summary>Whether the animation starts over at its end; a non-looping entry holds its last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds after the previous entry on the track started (or after queuing, on an empty track) that this one starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played since the entry started, not wrapped by loops.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The time within the animation that is applied: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);

    /// <summary>Seconds over which this entry cross-fades from the entry it replaces; set before it starts. 0 switches at once.</summary>
    public float MixDuration
    {
        get => _mixDuration;
        set => _mixDuration = TimeValue.RequireNotNegative(value, "The mix duration (seconds)", nameof(value));
    }

    /// <summary>Seconds of the cross-fade that have passed.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is cross-fading from, while the fade lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>True once the animation has played to its end at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>The share of this entry in the track's pose: 0 at the start of its cross-fade, 1 once the fade is over.</summary>
    public float MixAlpha => MixingFrom is null || _mixDuration <= 0 ? 1 : Math.Min(1, MixTime / _mixDuration);

    public override string ToString() => $"track {TrackIndex}: {Animation.Name}";

    /// <summary>Moves the entry's time on, queuing the events it passes.</summary>
    internal void Advance(float deltaSeconds, AnimationStateEvents events)
    {
        var before = TrackTime;
        var after = before + deltaSeconds;
        TrackTime = after;
        QueueAnimationEvents(before, after, events);
        var duration = Animation.Duration;
        if (Loop && duration > 0)
        {
            if (MathF.Floor(after / duration) > MathF.Floor(before / duration)) events.EnqueueComplete(this);
        }
        else if (!_completeRaised && after >= duration)
        {
            _completeRaised = true;
            events.EnqueueComplete(this);
        }
    }

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseEvent(AnimationEvent animationEvent) => Event?.Invoke(this, animationEvent);

    private void QueueAnimationEvents(float before, float after, AnimationStateEvents events)
    {
        var list = Animation.Events;
        if (list.Count == 0 || after <= before) return;
        var duration = Animation.Duration;
        if (!Loop || duration <= 0)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Time >= before && list[i].Time < after) events.EnqueueEvent(this, list[i]);
            }
            return;
        }
        // A long update passes each event at most once: only the last loop's worth of time counts.
        var start = MathF.Max(before, after - duration);
        for (var loopStart = MathF.Floor(start / duration) * duration; loopStart < after; loopStart += duration)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var time = loopStart + list[i].Time;
                if (time >= start && time < after) events.EnqueueEvent(this, list[i]);
            }
        }
    }
}
