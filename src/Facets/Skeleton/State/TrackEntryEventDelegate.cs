namespace Facets.Skeleton;

/// <summary>Handler of the animation events an entry passes while it plays; called from <see cref="AnimationState.Update"/>.</summary>
public delegate void TrackEntryEventDelegate(TrackEntry entry, AnimationEvent animationEvent);
