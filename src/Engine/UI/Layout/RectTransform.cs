using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle in its parent's rectangle: anchors (fractions of the parent, 0..1), a pivot
/// (fractions of its own rectangle), the pivot's offset from the anchors and the size beyond the anchors' span.
/// Local space has y up; the rectangle is placed around the pivot, which is the local origin. The rectangle follows
/// its parent's: when it changes, the object's components hear "OnRectTransformDimensionsChange".
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 DefaultSize = new(100, 100);

    private Vector2 _anchorMin = Middle;
    private Vector2 _anchorMax = Middle;
    private Vector2 _pivot = Middle;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = DefaultSize;
    private Rect _rect = new(-DefaultSize.X / 2, -DefaultSize.Y / 2, DefaultSize.X, DefaultSize.Y);
    private Canvas? _canvasBefore;

    /// <summary>The corner of the parent's rectangle the minimum corner is anchored to, as fractions of it.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, CheckFinite(value, nameof(AnchorMin)));
    }

    /// <summary>The corner of the parent's rectangle the maximum corner is anchored to, as fractions of it.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, CheckFinite(value, nameof(AnchorMax)));
    }

    /// <summary>The point the rectangle is placed, scaled and rotated around, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, CheckFinite(value, nameof(Pivot)));
    }

    /// <summary>Where the pivot lies relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, CheckFinite(value, nameof(AnchoredPosition)));
    }

    /// <summary>The size beyond the span between the anchors; the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, CheckFinite(value, nameof(SizeDelta)));
    }

    /// <summary>The minimum corner's offset from the minimum anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = CheckFinite(value, nameof(OffsetMin)) - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>The maximum corner's offset from the maximum anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = CheckFinite(value, nameof(OffsetMax)) - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local space (y up, origin at the pivot).</summary>
    public Rect Rect => _rect;

    /// <summary>Sets the size along one axis, keeping the anchors, as a layout does.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var i = (int)axis;
        var delta = _sizeDelta;
        delta[i] = size - parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        SizeDelta = delta;
    }

    /// <summary>
    /// The four corners in world space, in the order bottom-left, top-left, top-right, bottom-right. For objects on a
    /// screen-space canvas world space is screen pixels, origin at the bottom-left, y up.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Corners needs room for four points.", nameof(corners));
        var matrix = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(_rect.X, _rect.YMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(_rect.XMax, _rect.Y, 0), matrix);
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent._rect : default;

    /// <summary>Places the rectangle in the parent's again; call after the parent's rectangle or these values changed.</summary>
    internal void Recalculate(bool childrenToo = false)
    {
        var parentSize = ParentRect.Size;
        var size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        SetLocalPositionQuietly(new Vector3(PivotAtAnchors() + _anchoredPosition, LocalPosition.Z));

        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            HierarchyCallbacks.Raise(SceneObject, c => c.OnRectTransformDimensionsChange);
        }
        else if (!childrenToo)
        {
            return;
        }
        var children = Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Recalculate();
    }

    internal override void CopyTo(Transform copy)
    {
        base.CopyTo(copy);
        if (copy is not RectTransform rect) return;
        rect._anchorMin = _anchorMin;
        rect._anchorMax = _anchorMax;
        rect._pivot = _pivot;
        rect._anchoredPosition = _anchoredPosition;
        rect._sizeDelta = _sizeDelta;
        rect.Recalculate();
    }

    // The children were placed in a plain transform, which has no rectangle; now they have one to follow.
    private protected override void TookPlace() => Recalculate(childrenToo: true);

    private protected override void BeforeParentChange() => _canvasBefore = Canvas.Of(this);

    private protected override void ParentChanged()
    {
        Recalculate();
        if (Canvas.Of(this) != _canvasBefore) HierarchyCallbacks.RaiseInSubtree(SceneObject, c => c.OnCanvasHierarchyChanged);
        _canvasBefore = null;
    }

    // Setting the local position moves the pivot: the anchored position follows, the anchors stay.
    private protected override void LocalPositionSet() =>
        _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - PivotAtAnchors();

    private Vector2 PivotAtAnchors()
    {
        var parent = ParentRect;
        var parentMin = new Vector2(parent.X, parent.Y);
        var parentSize = parent.Size;
        var anchorMin = parentMin + _anchorMin * parentSize;
        var anchorMax = parentMin + _anchorMax * parentSize;
        return anchorMin + (anchorMax - anchorMin) * _pivot;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Recalculate();
    }

    private Vector2 CheckFinite(Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(name, value, $"{Name}: {name} must be finite.");
        return value;
    }
}
