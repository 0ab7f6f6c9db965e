namespace Facets.Skeleton;

/// <summary>Which of a track entry's events is waiting to be raised.</summary>
internal enum TrackEntryEventKind
{
    Start,
    Complete,
    End,
    Event,
}
