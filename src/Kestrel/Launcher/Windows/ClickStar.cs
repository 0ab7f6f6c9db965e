using System.Numerics;
using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// A small star where the player touches the screen, over all UI, for the whole run. Finished effects are pooled
/// (at most <see cref="MaxPooled"/>), so fast tapping does not build and drop objects all the time. Main thread only.
/// </summary>
public static class ClickStar
{
    /// <summary>Most idle effects kept for reuse; further finished ones are disposed.</summary>
    public const int MaxPooled = 5;

    /// <summary>Speed of the star animation relative to its authored speed.</summary>
    public const float PlaySpeed = 1.3f;

    private const string PackagePath = "Facets/Regular";
    private const string PackageName = "Regular";
    private const string ComponentName = "clickEffect";
    private const string StarTransition = "t0";
    private const float EffectScale = 0.7f;

    // Above every window, so that a tap which opens one still shows its star.
    private const int EffectSortingOrder = 10000;

    /// <summary>Idle effects ready for reuse.</summary>
    public static readonly Queue<GComponent> movieClip = new();

    /// <summary>Effects currently playing.</summary>
    public static readonly List<GComponent> movieClipInScene = [];

    /// <summary>When true, touches start no effect; playing ones finish. Set by the hot-fix code.</summary>
    public static bool close;

    /// <summary>Sees every touch of the stage before the objects do. Call it once.</summary>
    public static void Init() => Stage.inst.onTouchBegin.AddCapture(OnClick);

    /// <summary>Starts one effect at the touch position.</summary>
    public static void OnClick(EventContext eventContext)
    {
        if (close) return;
        var effect = GetMovieClip();
        GRoot.inst.AddChild(effect);
        movieClipInScene.Add(effect);
        effect.SetPivot(0.5f, 0.5f, asAnchor: true);
        effect.touchable = false;
        effect.sortingOrder = EffectSortingOrder;
        effect.SetScale(EffectScale, EffectScale);
        var position = GRoot.inst.GlobalToLocal(eventContext.inputEvent.position);
        effect.SetXY(position.X, position.Y);

        var star = effect.GetTransition(StarTransition)
            ?? throw new InvalidOperationException($"{PackageName}/{ComponentName} has no transition \"{StarTransition}\".");
        star.ignoreEngineTimeScale = true;
        star.invalidateBatchingEveryFrame = true;
        star.timeScale = PlaySpeed;
        star.Play(1, 0, () =>
        {
            if (!effect.isDisposed) Remove(effect);
        });
    }

    /// <summary>An idle effect from the pool, or a new one when the pool is empty.</summary>
    public static GComponent GetMovieClip()
    {
        if (movieClip.TryDequeue(out var pooled)) return pooled;
        return LauncherPackages.CreateComponent(PackagePath, PackageName, ComponentName);
    }

    /// <summary>Ends one effect: back into the pool, or disposed when the pool is full.</summary>
    public static void Remove(GComponent movie)
    {
        movieClipInScene.Remove(movie);
        if (movieClip.Count > MaxPooled - 1)
        {
            movie.Dispose();
            return;
        }
        movie.RemoveFromParent();
        movieClip.Enqueue(movie);
    }

    /// <summary>Ends every playing effect, the last started first.</summary>
    public static void RemoveAll()
    {
        for (var i = movieClipInScene.Count - 1; i >= 0; i--) Remove(movieClipInScene[i]);
    }

    /// <summary>Forgets the pool and the touch handler, for tests that start a new stage.</summary>
    internal static void Reset()
    {
        Stage.inst.onTouchBegin.RemoveCapture(OnClick);
        foreach (var effect in movieClipInScene.Concat(movieClip)) effect.Dispose();
        movieClipInScene.Clear();
        movieClip.Clear();
        close = false;
    }
}
