using System.Numerics;

namespace Facets;

/// <summary>
/// The root of the UI tree, sized in design pixels: with a design resolution it is scaled to fit the screen (the
/// content scale factor). Windows are shown on it, with the modal layer under the topmost modal window. Main thread only.
/// </summary>
public sealed class GRoot : GComponent
{
    private Vector2? _designResolution;
    private Vector2? _portraitResolution;
    private GGraph? _modalLayer;

    internal GRoot()
    {
        name = nameof(GRoot);
    }

    public static GRoot inst => Stage.inst.root;

    /// <summary>Screen pixels per design pixel.</summary>
    public static float contentScaleFactor => inst.scaleX;

    /// <summary>The full-size layer drawn under the topmost modal window; it takes the touches meant for what is behind.</summary>
    public GGraph modalLayer
    {
        get
        {
            if (_modalLayer is null)
            {
                _modalLayer = new GGraph { name = "ModalLayer" };
                _modalLayer.DrawRect(width, height, 0, Engine.Color.Clear, UIConfig.modalLayerColor);
            }
            return _modalLayer;
        }
    }

    public bool hasModalWindow => _modalLayer?.parent is not null;

    /// <summary>Scales the root so that a <paramref name="designResolutionX"/> × <paramref name="designResolutionY"/> layout fits the screen.</summary>
    public void SetContentScaleFactor(int designResolutionX, int designResolutionY)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designResolutionX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designResolutionY);
        _designResolution = new Vector2(designResolutionX, designResolutionY);
        _portraitResolution = null;
        ApplyScreenSize(Stage.inst.width, Stage.inst.height);
    }

    /// <summary>
    /// As <see cref="SetContentScaleFactor(int, int)"/>, but a screen taller than wide fits the narrower
    /// <paramref name="portraitResolutionX"/> × <paramref name="portraitResolutionY"/> layout instead, so a portrait
    /// window does not shrink everything to the landscape design's width.
    /// </summary>
    public void SetContentScaleFactor(int designResolutionX, int designResolutionY, int portraitResolutionX, int portraitResolutionY)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(portraitResolutionX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(portraitResolutionY);
        SetContentScaleFactor(designResolutionX, designResolutionY);
        _portraitResolution = new Vector2(portraitResolutionX, portraitResolutionY);
        ApplyScreenSize(Stage.inst.width, Stage.inst.height);
    }

    /// <summary>Adds the window on top of its sorting order and starts its show hooks when it was not showing.</summary>
    public void ShowWindow(Window win)
    {
        ArgumentNullException.ThrowIfNull(win);
        var wasShowing = ReferenceEquals(win.parent, this);
        AddChild(win);
        if (!wasShowing) win.NotifyShown();
        // After the show hooks: OnInit is where windows usually make themselves modal.
        AdjustModalLayer();
    }

    /// <summary>Hides the window through its hide animation.</summary>
    public void HideWindow(Window win) => win.Hide();

    /// <summary>Removes the window at once, without its hide animation.</summary>
    public void HideWindowImmediately(Window win)
    {
        if (ReferenceEquals(win.parent, this)) RemoveChild(win);
        AdjustModalLayer();
    }

    /// <summary>Raises the window above the other windows of its sorting order.</summary>
    public void BringToFront(Window win)
    {
        if (!ReferenceEquals(win.parent, this)) return;
        AddChild(win);
        AdjustModalLayer();
    }

    /// <summary>The showing window drawn on top, or null.</summary>
    public Window? GetTopWindow()
    {
        for (var i = numChildren - 1; i >= 0; i--)
        {
            if (GetChildAt(i) is Window window) return window;
        }
        return null;
    }

    public override void HandleSizeChanged()
    {
        if (_modalLayer is not null) _modalLayer.SetSize(width, height);
    }

    internal void ApplyScreenSize(int screenWidth, int screenHeight)
    {
        var design = screenHeight > screenWidth && _portraitResolution is { } portrait ? portrait : _designResolution;
        var factor = design is { } fitted ? MathF.Min(screenWidth / fitted.X, screenHeight / fitted.Y) : 1f;
        SetScale(factor, factor);
        SetSize(screenWidth / factor, screenHeight / factor);
    }

    internal void BringWindowToFrontOf(GObject target)
    {
        if (!UIConfig.bringWindowToFrontOnClick) return;
        GObject node = target;
        while (node.parent is not null && !ReferenceEquals(node.parent, this)) node = node.parent;
        if (node is Window window && ReferenceEquals(window.parent, this) && !ReferenceEquals(GetTopWindow(), window)) BringToFront(window);
    }

    internal void UpdateWindows()
    {
        for (var i = numChildren - 1; i >= 0; i--)
        {
            if (i < numChildren && GetChildAt(i) is Window { isShowing: true } window) window.OnUpdate();
        }
    }

    private void AdjustModalLayer()
    {
        var layer = modalLayer;
        if (layer.parent is not null) RemoveChild(layer);
        for (var i = numChildren - 1; i >= 0; i--)
        {
            if (GetChildAt(i) is Window { modal: true } window)
            {
                layer.SetSize(width, height);
                layer.color = UIConfig.modalLayerColor;
                layer.sortingOrder = window.sortingOrder;
                AddChildAt(layer, i);
                return;
            }
        }
    }
}
