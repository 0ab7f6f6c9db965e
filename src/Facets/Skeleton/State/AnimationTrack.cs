namespace Facets.Skeleton;

/// <summary>One track of an animation state: the current entry (with the entries it fades from) and the queue behind it.</summary>
internal sealed class AnimationTrack
{
    public TrackEntry? Current { get; set; }

    /// <summary>Entries waiting to start, in order.</summary>
    public List<TrackEntry> Queue { get; } = [];

    /// <summary>Seconds since the track was last left without a current entry; the delay of a first queued entry counts from then.</summary>
    public float EmptyTime { get; set; }

    /// <summary>The entry a newly queued one follows: the last queued, else the current one.</summary>
    public TrackEntry? Last => Queue.Count > 0 ? Queue[^1] : Current;
}
