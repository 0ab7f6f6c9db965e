using System.Numerics;
using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// Base of every launcher window: a show and a hide animation of its choice and a one-shot action run when the
/// window has finished hiding. Each concrete window is a singleton built on first use and disposed explicitly.
/// Main thread only.
/// </summary>
public class OutWinBase : Window
{
    /// <summary>Seconds of the scale-in and scale-out tweens (real time, the engine time scale does not apply).</summary>
    public const float AnimationSeconds = 0.3f;

    /// <summary>Scale a window starts from when it scales in and ends at when it scales out.</summary>
    public const float SmallScale = 0.1f;

    private static readonly Vector2 CentrePivot = new(0.5f, 0.5f);

    /// <summary>Animation when the window is shown.</summary>
    public enum ShowAni
    {
        None = 0,
        Scale = 1,
    }

    /// <summary>Animation when the window is hidden.</summary>
    public enum HideAni
    {
        None = 0,
        Scale = 1,
    }

    /// <summary>Run once when the window has finished its scale-out; the immediate hide path does not run it.</summary>
    public Action? onHideComplete;

    /// <summary>Animation when shown; subclasses set it in their constructor.</summary>
    public ShowAni showAni = ShowAni.Scale;

    /// <summary>Animation when hidden; subclasses set it in their constructor.</summary>
    public HideAni hideAni = HideAni.Scale;

    /// <summary>True while the scale-out runs: the window is still attached but on its way out.</summary>
    public bool isHiding { get; private set; }

    /// <summary>
    /// Shows the window. A window still scaling out is taken off at once and shown afresh, rather than vanishing when
    /// its tween ends; its <see cref="onHideComplete"/> stays for the next hide.
    /// </summary>
    public new void Show()
    {
        if (isHiding)
        {
            GTween.Kill(this);
            isHiding = false;
            HideImmediately();
        }
        base.Show();
    }

    /// <summary>Sets <see cref="onHideComplete"/>, replacing any action set before (it does not chain).</summary>
    public void AddOnHideComplete(Action? action) => onHideComplete = action;

    public override void DoShowAnimation()
    {
        OnShown();
        if (showAni != ShowAni.Scale) return;
        // A show during a running hide takes over the scale from wherever that tween left it.
        GTween.Kill(this);
        SetScale(SmallScale, SmallScale);
        SetPivot(CentrePivot.X, CentrePivot.Y);
        TweenScale(Vector2.One, AnimationSeconds).SetIgnoreEngineTimeScale(true);
    }

    public override void DoHideAnimation()
    {
        // Already on its way out: a second hide neither restarts the tween nor repeats the hook.
        if (isHiding) return;
        OnHide();
        if (hideAni == HideAni.None)
        {
            HideImmediately();
            return;
        }
        GTween.Kill(this);
        isHiding = true;
        SetPivot(CentrePivot.X, CentrePivot.Y);
        TweenScale(new Vector2(SmallScale, SmallScale), AnimationSeconds)
            .SetIgnoreEngineTimeScale(true)
            .OnComplete(OnHideComplete);
    }

    /// <summary>The scale-out has ended: removes the window and runs <see cref="onHideComplete"/> once. Subclasses call the base first.</summary>
    public virtual void OnHideComplete()
    {
        isHiding = false;
        HideImmediately();
        // Cleared before running, so that an action which sets a new one (a retry box showing itself again) keeps it.
        var action = onHideComplete;
        onHideComplete = null;
        action?.Invoke();
    }
}
