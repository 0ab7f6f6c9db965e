using Engine;

namespace Facets;

/// <summary>The running tweens; only these cost time per frame.</summary>
internal static class TweenManager
{
    private static readonly List<GTweener> Active = [];

    public static GTweener Add(GTweener tweener)
    {
        Active.Add(tweener);
        return tweener;
    }

    public static void Update()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        // Callbacks may start or kill tweens; those started now first run next frame.
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var tweener = Active[i];
            tweener.Advance(tweener.ignoreEngineTimeScale ? unscaled : scaled);
        }
        Active.RemoveAll(t => t.killed || t.completed);
    }

    public static void KillTweens(object target, bool complete)
    {
        foreach (var tweener in Active.ToArray())
        {
            if (ReferenceEquals(tweener.target, target)) tweener.Kill(complete);
        }
    }

    public static bool IsTweening(object target) => Active.Exists(t => ReferenceEquals(t.target, target) && !t.killed && !t.completed);

    public static void Clear() => Active.Clear();
}
