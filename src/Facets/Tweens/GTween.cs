using System.Numerics;

namespace Facets;

/// <summary>Starts and stops tweens. Tweens advance in <see cref="Stage.Update"/>; main thread only.</summary>
public static class GTween
{
    public static GTweener To(float start, float end, float duration) => TweenManager.Add(new GTweener(new Vector2(start, 0), new Vector2(end, 0), duration));

    public static GTweener To(Vector2 start, Vector2 end, float duration) => TweenManager.Add(new GTweener(start, end, duration));

    /// <summary>A tween that changes nothing and completes after <paramref name="duration"/> seconds (a timer for callbacks).</summary>
    public static GTweener DelayedCall(float duration) => To(0, 0, duration);

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end.</summary>
    public static void Kill(object target, bool complete = false) => TweenManager.KillTweens(target, complete);

    public static bool IsTweening(object target) => TweenManager.IsTweening(target);
}
