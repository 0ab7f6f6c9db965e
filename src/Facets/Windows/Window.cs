using Engine;

namespace Facets;

/// <summary>
/// A window on the UI root: a content pane from a package, shown and hidden through overridable hooks. Show calls
/// <see cref="OnInit"/> once, then <see cref="DoShowAnimation"/> (by default: <see cref="OnShown"/>); Hide calls
/// <see cref="DoHideAnimation"/> (by default: <see cref="OnHide"/>, then <see cref="HideImmediately"/>). A window
/// counts as showing while it is attached, so also during a hide animation. Modal windows lie over the root's modal
/// layer. Main thread only.
/// </summary>
public class Window : GComponent
{
    private const string CloseButtonName = "closeButton";
    private const string FrameName = "frame";

    private GComponent? _contentPane;
    private GGraph? _modalWaitPane;
    private bool _inited;

    public Window()
    {
        opaque = true;
    }

    /// <summary>The window's content; the window takes its size, and a child "closeButton" (also inside "frame") hides the window.</summary>
    public GComponent? contentPane
    {
        get => _contentPane;
        set
        {
            if (ReferenceEquals(_contentPane, value)) return;
            if (_contentPane is not null) RemoveChild(_contentPane);
            _contentPane = value;
            if (value is null) return;
            AddChildAt(value, 0);
            SetSize(value.width, value.height);
            value.AddRelation(RelationType.Width);
            value.AddRelation(RelationType.Height);
            frame = value.GetChild(FrameName) as GComponent;
            closeButton = frame?.GetChild(CloseButtonName) ?? value.GetChild(CloseButtonName);
            closeButton?.onClick.Add(closeEventHandler);
        }
    }

    /// <summary>The content pane's child "frame", or null.</summary>
    public GComponent? frame { get; private set; }

    public GObject? closeButton { get; private set; }

    /// <summary>A modal window blocks touches to everything below it with the modal layer.</summary>
    public bool modal { get; set; }

    public bool isShowing => parent is not null;

    public bool isTop => ReferenceEquals(GRoot.inst.GetTopWindow(), this);

    public bool modalWaiting => _modalWaitPane?.parent is not null;

    public void Show() => GRoot.inst.ShowWindow(this);

    /// <summary>Hides through <see cref="DoHideAnimation"/>; nothing happens when the window is not showing.</summary>
    public void Hide()
    {
        if (isShowing) DoHideAnimation();
    }

    /// <summary>Removes the window from the root at once.</summary>
    public void HideImmediately() => GRoot.inst.HideWindowImmediately(this);

    public void ToggleStatus()
    {
        if (isTop) Hide();
        else Show();
    }

    public void BringToFront() => GRoot.inst.BringToFront(this);

    /// <summary>Sizes the window to the whole root and puts it at its top-left.</summary>
    public void MakeFullScreen()
    {
        SetSize(GRoot.inst.width, GRoot.inst.height);
        SetXY(0, 0);
    }

    /// <summary>Builds the window now if it was not built yet (<see cref="OnInit"/> runs once).</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        OnInit();
    }

    /// <summary>Covers the window with a wait layer that takes its touches, until <see cref="CloseModalWait"/>.</summary>
    public void ShowModalWait()
    {
        _modalWaitPane ??= new GGraph { name = "ModalWait" };
        _modalWaitPane.DrawRect(width, height, 0, Color.Clear, UIConfig.modalLayerColor);
        AddChild(_modalWaitPane);
        LayoutModalWaitPane();
    }

    public void CloseModalWait() => _modalWaitPane?.RemoveFromParent();

    /// <summary>Places the modal wait layer over the window.</summary>
    public virtual void LayoutModalWaitPane()
    {
        if (_modalWaitPane is null) return;
        _modalWaitPane.SetXY(0, 0);
        _modalWaitPane.SetSize(width, height);
    }

    /// <summary>Builds the window the first time it is shown; set <see cref="contentPane"/> here.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>The window has been shown (called by the default <see cref="DoShowAnimation"/>).</summary>
    public virtual void OnShown()
    {
    }

    /// <summary>The window is being hidden (called by the default <see cref="DoHideAnimation"/>).</summary>
    public virtual void OnHide()
    {
    }

    /// <summary>Runs when the window is shown; override to animate, and call <see cref="OnShown"/> yourself.</summary>
    public virtual void DoShowAnimation() => OnShown();

    /// <summary>Runs when the window is asked to hide; override to animate, then call <see cref="HideImmediately"/>.</summary>
    public virtual void DoHideAnimation()
    {
        OnHide();
        HideImmediately();
    }

    /// <summary>Runs every frame while the window is showing.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>The close button's click handler: hides the window.</summary>
    public virtual void closeEventHandler(EventContext context) => Hide();

    public override void Dispose()
    {
        if (isDisposed) return;
        if (isShowing) HideImmediately();
        base.Dispose();
    }

    internal void NotifyShown()
    {
        if (!_inited)
        {
            Init();
            // OnInit may have hidden the window again.
            if (!isShowing) return;
        }
        DoShowAnimation();
    }
}
