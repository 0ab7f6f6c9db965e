namespace Facets.Skeleton;

/// <summary>A named set of timelines and events. Immutable; its duration is the time of its last keyframe or event.</summary>
public sealed class Animation
{
    private readonly IReadOnlyList<Timeline> _timelines;

    internal Animation(string name, IReadOnlyList<Timeline> timelines, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        _timelines = timelines;
        Events = events;
        Duration = Math.Max(timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration), events.Count == 0 ? 0 : events[^1].Time);
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>
    /// Adds the pose at <paramref name="time"/> seconds (wrapped when <paramref name="loop"/>), weighted by
    /// <paramref name="alpha"/>, to the skeleton's bones and slots. Start from the setup pose for an exact result.
    /// </summary>
    public void Apply(SkeletonPose skeleton, float time, bool loop, float alpha)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var localTime = LocalTime(time, loop);
        for (var i = 0; i < _timelines.Count; i++) _timelines[i].Apply(skeleton, localTime, alpha);
    }

    /// <summary>The time within the animation for a playing time: wrapped when looping, else held at the end.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (Duration <= 0) return 0;
        return loop ? time % Duration : Math.Min(time, Duration);
    }
}
