namespace Facets.Skeleton;

/// <summary>Handler of a track entry's start, complete and end events; called from <see cref="AnimationState.Update"/>.</summary>
public delegate void TrackEntryDelegate(TrackEntry entry);
