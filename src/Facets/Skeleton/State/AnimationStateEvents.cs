namespace Facets.Skeleton;

/// <summary>
/// Track entry events waiting to be raised. State changes queue them; <see cref="AnimationState.Update"/> raises
/// them in order, so handlers may change the state (set or clear animations) safely.
/// </summary>
internal sealed class AnimationStateEvents
{
    private readonly Queue<(TrackEntryEventKind Kind, TrackEntry Entry, AnimationEvent? AnimationEvent)> _pending = new();

    public void EnqueueStart(TrackEntry entry) => _pending.Enqueue((TrackEntryEventKind.Start, entry, null));

    public void EnqueueComplete(TrackEntry entry) => _pending.Enqueue((TrackEntryEventKind.Complete, entry, null));

    public void EnqueueEnd(TrackEntry entry) => _pending.Enqueue((TrackEntryEventKind.End, entry, null));

    public void EnqueueEvent(TrackEntry entry, AnimationEvent animationEvent) => _pending.Enqueue((TrackEntryEventKind.Event, entry, animationEvent));

    /// <summary>Raises every queued event, including those queued by handlers meanwhile. A throwing handler leaves the rest queued.</summary>
    public void Raise()
    {
        while (_pending.TryDequeue(out var pending))
        {
            switch (pending.Kind)
            {
                case TrackEntryEventKind.Start: pending.Entry.RaiseStart(); break;
                case TrackEntryEventKind.Complete: pending.Entry.RaiseComplete(); break;
                case TrackEntryEventKind.End: pending.Entry.RaiseEnd(); break;
                case TrackEntryEventKind.Event: pending.Entry.RaiseEvent(pending.AnimationEvent!); break;
            }
        }
    }
}
