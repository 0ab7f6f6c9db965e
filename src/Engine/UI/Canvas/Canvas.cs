using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a tree of UI graphics drawn over the screen (screen-space overlay) in the engine UI render layer.
/// Root canvases draw by <see cref="SortingOrder"/>, lowest first; a canvas inside another draws as part of it unless it
/// overrides the sorting, when it draws at its own order. A root canvas covers the screen: its rectangle is the screen
/// size divided by the scale factor (from a <see cref="CanvasScaler"/> on the same object, else 1). Main thread only.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;
#pragma warning restore IDE1006

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Draw order among canvases: higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>For a nested canvas: draw at its own <see cref="SortingOrder"/> instead of inside its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The top-most enabled canvas of this one's hierarchy (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (canvas.ParentCanvas is { } parent) canvas = parent;
            return canvas;
        }
    }

    /// <summary>The order the canvas draws at: its own when it is a root or overrides the sorting, else its parent canvas's.</summary>
    public int RenderOrder => IsRootCanvas || overrideSorting ? sortingOrder : ParentCanvas!.RenderOrder;

    /// <summary>Canvas units to screen pixels, as the root canvas last applied it.</summary>
    public float ScaleFactor => RootCanvas.Transform.LocalScale.X;

    /// <summary>Draws apart from its parent canvas: a root, or a nested canvas that overrides the sorting.</summary>
    internal bool SortsAlone => IsRootCanvas || overrideSorting;

    private Canvas? ParentCanvas => Transform.Parent is { } parent ? Of(parent) : null;

    /// <summary>The nearest enabled canvas on the component's object or its parents.</summary>
    public static Canvas? Of(Component component)
    {
        for (var node = component.Transform; node is not null; node = node.Parent)
            if (node.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas) return canvas;
        return null;
    }

    /// <summary>A root canvas takes the screen's size and the scaler's factor.</summary>
    internal void FitScreen(Vector2 screen)
    {
        var scale = GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFactorFor(screen) : 1f;
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        var rect = RectTransform;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = screen / scale;
    }

    private void OnEnable()
    {
        CanvasRegistry.Add(this);
        HierarchyCallbacks.RaiseInSubtree(SceneObject, c => c.OnCanvasHierarchyChanged);
    }

    private void OnDisable()
    {
        CanvasRegistry.Remove(this);
        HierarchyCallbacks.RaiseInSubtree(SceneObject, c => c.OnCanvasHierarchyChanged);
    }
}
