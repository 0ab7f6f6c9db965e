namespace Facets.Skeleton;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton from them. Each track has a current entry, cross-faded
/// from the previous one over its mix duration, and a queue of entries that start after their delays. Higher tracks
/// add their offsets from the setup pose on top of lower ones. Main thread only; events are raised from <see cref="Update"/>.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Track indices run from 0 to one less than this.</summary>
    public const int MaxTracks = 16;

    private readonly List<AnimationTrack> _tracks = [];
    private readonly AnimationStateEvents _events = new();
    private float _timeScale = 1;

    public AnimationState(AnimationStateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public AnimationStateData Data { get; }

    /// <summary>Multiplies every delta given to <see cref="Update"/>; 0 freezes the animations. Not negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = TimeValue.RequireNotNegative(value, "The time scale", nameof(value));
    }

    /// <summary>Plays the named animation on the track at once, dropping the queue; throws when the skeleton has no such animation.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, FindAnimation(animationName), loop);

    /// <summary>Plays the animation on the track at once, cross-fading from the current entry over <see cref="AnimationStateData.DefaultMix"/>.</summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var track = Track(trackIndex);
        track.Queue.Clear();
        var entry = new TrackEntry(trackIndex, animation, loop, Data.DefaultMix);
        Begin(track, entry, previous: track.Current);
        return entry;
    }

    /// <summary>Queues the named animation on the track; throws when the skeleton has no such animation. See the other overload.</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, FindAnimation(animationName), loop, delay);

    /// <summary>
    /// Queues the animation after the track's last entry. A positive <paramref name="delay"/> is seconds after that entry
    /// starts; 0 or less means at the end of its current loop minus the mix duration (plus the negative delay).
    /// On an empty track the delay counts from now.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (float.IsNaN(delay) || float.IsInfinity(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "The delay must be a finite number of seconds.");
        var track = Track(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop, Data.DefaultMix);
        var previous = track.Last;
        if (previous is null)
        {
            track.EmptyTime = 0;
            entry.Delay = Math.Max(0, delay);
        }
        else
        {
            entry.Delay = delay > 0 ? delay : Math.Max(0, EndOfCurrentLoop(previous) + delay - entry.MixDuration);
        }
        track.Queue.Add(entry);
        return entry;
    }

    /// <summary>The track's current entry, or null when nothing plays on it (entries may still be queued).</summary>
    public TrackEntry? GetCurrent(int trackIndex)
    {
        CheckTrackIndex(trackIndex);
        return trackIndex < _tracks.Count ? _tracks[trackIndex].Current : null;
    }

    /// <summary>Stops the track: its entries end, its queue is dropped, and it no longer poses the skeleton.</summary>
    public void ClearTrack(int trackIndex)
    {
        CheckTrackIndex(trackIndex);
        if (trackIndex >= _tracks.Count) return;
        var track = _tracks[trackIndex];
        track.Queue.Clear();
        if (track.Current is not null) EndWithMixes(track.Current);
        track.Current = null;
        track.EmptyTime = 0;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Moves every track on by <paramref name="deltaSeconds"/> × <see cref="TimeScale"/>, starts queued entries that are due, then raises the events.</summary>
    public void Update(float deltaSeconds)
    {
        var delta = TimeValue.RequireNotNegative(deltaSeconds, "The time step (seconds)", nameof(deltaSeconds)) * _timeScale;
        foreach (var track in _tracks) UpdateTrack(track, delta);
        _events.Raise();
    }

    /// <summary>
    /// Poses the skeleton: the setup pose plus every track's blended entries, then the world transforms.
    /// Overwrites the whole pose, so changes made to bones before the call are lost.
    /// </summary>
    public void Apply(SkeletonPose skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (!ReferenceEquals(skeleton.Data, Data.SkeletonData))
        {
            throw new ArgumentException($"Skeleton \"{skeleton.Data.Name}\" is not the one this animation state plays (\"{Data.SkeletonData.Name}\").", nameof(skeleton));
        }
        skeleton.SetToSetupPose();
        foreach (var track in _tracks)
        {
            if (track.Current is not null) ApplyEntry(skeleton, track.Current, 1);
        }
        skeleton.UpdateWorldTransform();
    }

    private static void ApplyEntry(SkeletonPose skeleton, TrackEntry entry, float weight)
    {
        if (entry.MixingFrom is not null)
        {
            var alpha = entry.MixAlpha;
            ApplyEntry(skeleton, entry.MixingFrom, weight * (1 - alpha));
            weight *= alpha;
        }
        entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, weight);
    }

    private void UpdateTrack(AnimationTrack track, float delta)
    {
        var current = track.Current;
        if (current is null)
        {
            track.EmptyTime += delta;
            if (track.Queue.Count == 0 || track.EmptyTime < track.Queue[0].Delay) return;
            current = StartNext(track, previous: null, Math.Min(track.EmptyTime - track.Queue[0].Delay, delta));
        }
        else
        {
            UpdateMixes(current, delta);
            current.Advance(delta, _events);
        }
        while (track.Queue.Count > 0 && current.TrackTime >= track.Queue[0].Delay)
        {
            // Only the part of this step after the due moment counts, so a long-held entry does not fast-forward the next.
            current = StartNext(track, current, Math.Min(current.TrackTime - track.Queue[0].Delay, delta));
        }
    }

    private TrackEntry StartNext(AnimationTrack track, TrackEntry? previous, float elapsed)
    {
        var next = track.Queue[0];
        track.Queue.RemoveAt(0);
        Begin(track, next, previous);
        next.MixTime = elapsed;
        next.Advance(elapsed, _events);
        return next;
    }

    private void Begin(AnimationTrack track, TrackEntry entry, TrackEntry? previous)
    {
        if (previous is not null)
        {
            if (entry.MixDuration > 0) entry.MixingFrom = previous;
            else EndWithMixes(previous);
        }
        track.Current = entry;
        _events.EnqueueStart(entry);
    }

    private void UpdateMixes(TrackEntry entry, float delta)
    {
        var from = entry.MixingFrom;
        if (from is null) return;
        UpdateMixes(from, delta);
        from.TrackTime += delta;
        entry.MixTime += delta;
        if (entry.MixTime >= entry.MixDuration)
        {
            entry.MixingFrom = null;
            EndWithMixes(from);
        }
    }

    private void EndWithMixes(TrackEntry entry)
    {
        for (var e = entry; e is not null;)
        {
            _events.EnqueueEnd(e);
            var from = e.MixingFrom;
            e.MixingFrom = null;
            e = from;
        }
    }

    private static float EndOfCurrentLoop(TrackEntry entry)
    {
        var duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0) return duration;
        return (MathF.Floor(entry.TrackTime / duration) + 1) * duration;
    }

    private Animation FindAnimation(string animationName)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        return Data.SkeletonData.FindAnimation(animationName)
            ?? throw new ArgumentException($"Skeleton \"{Data.SkeletonData.Name}\" has no animation \"{animationName}\".", nameof(animationName));
    }

    private AnimationTrack Track(int trackIndex)
    {
        CheckTrackIndex(trackIndex);
        while (_tracks.Count <= trackIndex) _tracks.Add(new AnimationTrack());
        return _tracks[trackIndex];
    }

    private static void CheckTrackIndex(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= MaxTracks)
        {
            throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, $"Track indices run from 0 to {MaxTracks - 1}.");
        }
    }
}
