using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Facets;

/// <summary>
/// A UI object: position, size, pivot, scale, rotation and alpha relative to its parent, visibility, touchability
/// and its events. Sizes and positions are in design pixels of the UI root. Main thread only.
/// </summary>
public class GObject : IDisposable
{
    private Dictionary<string, EventListener>? _listeners;
    private List<RelationType>? _relations;
    private List<GObject>? _followersBelow;
    private float _x, _y, _width, _height, _rotation, _alpha = 1f;
    private Vector2 _scale = Vector2.One, _pivot;
    private bool _visible = true, _touchable = true, _grayed;
    private Matrix3x2 _localMatrix;
    private bool _localMatrixValid;
    private IFilter? _filter;
    private BlendMode _blendMode;

    public string name { get; set; } = "";

    /// <summary>Any value the application wants to keep on the object (list items keep their index here).</summary>
    public object? data { get; set; }

    public GComponent? parent { get; internal set; }

    /// <summary>The package item this object was created from, or null.</summary>
    public PackageItem? packageItem { get; internal set; }

    public bool isDisposed { get; private set; }

    /// <summary>A controller page gear that shows the object only on some pages, or null.</summary>
    internal GearDisplay? gearDisplay { get; set; }

    public float x { get => _x; set => SetXY(value, _y); }

    public float y { get => _y; set => SetXY(_x, value); }

    public Vector2 xy { get => new(_x, _y); set => SetXY(value.X, value.Y); }

    public float width { get => _width; set => SetSize(value, _height); }

    public float height { get => _height; set => SetSize(_width, value); }

    public Vector2 size { get => new(_width, _height); set => SetSize(value.X, value.Y); }

    /// <summary>The point scale and rotation turn about, as fractions of the size (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get => _pivot; set => SetPivot(value.X, value.Y, pivotAsAnchor); }

    /// <summary>When true, <see cref="xy"/> places the pivot instead of the top-left corner.</summary>
    public bool pivotAsAnchor { get; private set; }

    public Vector2 scale { get => _scale; set => SetScale(value.X, value.Y); }

    public float scaleX { get => _scale.X; set => SetScale(value, _scale.Y); }

    public float scaleY { get => _scale.Y; set => SetScale(_scale.X, value); }

    /// <summary>Clockwise rotation in degrees about the pivot.</summary>
    public float rotation
    {
        get => _rotation;
        set
        {
            if (_rotation == value) return;
            _rotation = value;
            _localMatrixValid = false;
            HandlePositionChanged();
        }
    }

    /// <summary>Opacity 0..1, multiplied down the tree.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
            if (_alpha == clamped) return;
            _alpha = clamped;
            HandleAlphaChanged();
        }
    }

    /// <summary>Whether the object is drawn and can be touched; hidden objects cost nothing per frame.</summary>
    public bool visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            parent?.SetBoundsChangedFlag();
        }
    }

    /// <summary>False makes the object and all its children transparent to touches.</summary>
    public bool touchable { get => _touchable; set => _touchable = value; }

    /// <summary>Draws the object and its children in grey.</summary>
    public bool grayed
    {
        get => _grayed;
        set
        {
            if (_grayed == value) return;
            _grayed = value;
            HandleGrayedChanged();
        }
    }

    /// <summary>An enabled object takes touches; disabling greys it out and makes it untouchable.</summary>
    public bool enabled
    {
        get => !_grayed && _touchable;
        set
        {
            grayed = !value;
            touchable = value;
        }
    }

    /// <summary>Children with a higher sorting order stay above their siblings; 0 keeps the plain child order.</summary>
    public int sortingOrder
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            parent?.ChildSortingOrderChanged(this);
        }
    }

    public virtual string? text { get => null; set { } }

    public virtual string? icon { get => null; set { } }

    public virtual IFilter? filter { get => _filter; set => _filter = value; }

    public virtual BlendMode blendMode { get => _blendMode; set => _blendMode = value; }

    /// <summary>True when the object is attached, through its parents, to the UI root.</summary>
    public bool onStage
    {
        get
        {
            GObject? node = this;
            while (node.parent is not null) node = node.parent;
            return node is GRoot;
        }
    }

    /// <summary>Visible and shown by the gears of its parent's controllers.</summary>
    internal bool isDrawn => _visible && (gearDisplay?.Shows ?? true);

    public EventListener onClick => GetListener(EventTypes.Click);

    public EventListener onTouchBegin => GetListener(EventTypes.TouchBegin);

    public EventListener onTouchMove => GetListener(EventTypes.TouchMove);

    public EventListener onTouchEnd => GetListener(EventTypes.TouchEnd);

    /// <summary>A rich-text link was clicked; the context's data is the link's data text. Bubbles to the parents.</summary>
    public EventListener onClickLink => GetListener(EventTypes.ClickLink);

    public EventListener onSizeChanged => GetListener(EventTypes.SizeChanged);

    public EventListener onPositionChanged => GetListener(EventTypes.PositionChanged);

    public GComponent? asCom => this as GComponent;

    public GButton? asButton => this as GButton;

    public GLabel? asLabel => this as GLabel;

    public GProgressBar? asProgress => this as GProgressBar;

    public GTextField? asTextField => this as GTextField;

    public GRichTextField? asRichTextField => this as GRichTextField;

    public GLoader? asLoader => this as GLoader;

    public GLoader3D? asLoader3D => this as GLoader3D;

    public GList? asList => this as GList;

    public GGraph? asGraph => this as GGraph;

    public GImage? asImage => this as GImage;

    public void SetXY(float xv, float yv)
    {
        if (_x == xv && _y == yv) return;
        var bottomDelta = yv - _y;
        _x = xv;
        _y = yv;
        MoveFollowersBelow(bottomDelta);
        _localMatrixValid = false;
        HandlePositionChanged();
        TryGetListener(EventTypes.PositionChanged)?.Call();
        parent?.SetBoundsChangedFlag();
    }

    public void SetSize(float wv, float hv)
    {
        wv = MathF.Max(0, wv);
        hv = MathF.Max(0, hv);
        if (_width == wv && _height == hv) return;
        var delta = new Vector2(wv - _width, hv - _height);
        _width = wv;
        _height = hv;
        _localMatrixValid = false;
        MoveFollowersBelow(delta.Y);
        HandleSizeChanged();
        if (this is GComponent component) component.ApplyRelationsOfChildren(delta);
        TryGetListener(EventTypes.SizeChanged)?.Call();
        parent?.SetBoundsChangedFlag();
    }

    public void SetScale(float xv, float yv)
    {
        if (_scale.X == xv && _scale.Y == yv) return;
        _scale = new Vector2(xv, yv);
        _localMatrixValid = false;
        HandleScaleChanged();
    }

    public void SetPivot(float xv, float yv, bool asAnchor = false)
    {
        if (_pivot.X == xv && _pivot.Y == yv && pivotAsAnchor == asAnchor) return;
        // Moving the pivot must not move the object on screen unless the pivot is its anchor.
        _pivot = new Vector2(xv, yv);
        pivotAsAnchor = asAnchor;
        _localMatrixValid = false;
        HandlePositionChanged();
    }

    /// <summary>
    /// Centres the object in its parent (or in the UI root when it has none) and keeps it there when that area changes
    /// size, as a dialog stays in the middle of a resized window.
    /// </summary>
    public void Center()
    {
        GObject area = parent ?? (GObject)GRoot.inst;
        var offset = pivotAsAnchor ? _pivot * size : Vector2.Zero;
        SetXY(MathF.Round((area.width - _width) / 2 + offset.X), MathF.Round((area.height - _height) / 2 + offset.Y));
        AddRelation(RelationType.Center);
        AddRelation(RelationType.Middle);
    }

    /// <summary>Makes the object follow its parent's size changes.</summary>
    public void AddRelation(RelationType type)
    {
        _relations ??= [];
        if (!_relations.Contains(type)) _relations.Add(type);
    }

    public void RemoveRelation(RelationType type) => _relations?.Remove(type);

    /// <summary>
    /// Keeps <paramref name="follower"/>, a sibling, at its distance below this object's bottom edge: when this object
    /// moves or changes height, the follower moves by as much (a spacer that grows pushes what lies under it down).
    /// </summary>
    public void AddFollowerBelow(GObject follower)
    {
        ArgumentNullException.ThrowIfNull(follower);
        _followersBelow ??= [];
        if (!_followersBelow.Contains(follower)) _followersBelow.Add(follower);
    }

    private void MoveFollowersBelow(float bottomDelta)
    {
        if (bottomDelta == 0 || _followersBelow is null) return;
        foreach (var follower in _followersBelow) follower.y += bottomDelta;
    }

    public void RemoveFromParent() => parent?.RemoveChild(this);

    /// <summary>Converts a stage (screen pixel) point into this object's local coordinates.</summary>
    public Vector2 GlobalToLocal(Vector2 stagePoint) =>
        Matrix3x2.Invert(GlobalMatrix(), out var inverse) ? Vector2.Transform(stagePoint, inverse) : Vector2.Zero;

    /// <summary>Converts a local point into stage (screen pixel) coordinates.</summary>
    public Vector2 LocalToGlobal(Vector2 localPoint) => Vector2.Transform(localPoint, GlobalMatrix());

    /// <summary>Tweens the scale to <paramref name="end"/> over <paramref name="duration"/> seconds; the tween dies with the object.</summary>
    public GTweener TweenScale(Vector2 end, float duration) =>
        GTween.To(_scale, end, duration).SetTarget(this).OnUpdate(t => SetScale(t.value.x, t.value.y));

    public GTweener TweenMove(Vector2 end, float duration) =>
        GTween.To(xy, end, duration).SetTarget(this).OnUpdate(t => SetXY(t.value.x, t.value.y));

    public GTweener TweenFade(float end, float duration) =>
        GTween.To(_alpha, end, duration).SetTarget(this).OnUpdate(t => alpha = t.value.x);

    public GTweener TweenResize(Vector2 end, float duration) =>
        GTween.To(size, end, duration).SetTarget(this).OnUpdate(t => SetSize(t.value.x, t.value.y));

    /// <summary>Asks for the object to be drawn afresh; the stage redraws everything each frame, so this is immediate.</summary>
    public void InvalidateBatchingState() => parent?.SetBoundsChangedFlag();

    /// <summary>Detaches the object, stops its tweens and events; it cannot be used afterwards.</summary>
    public virtual void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        RemoveFromParent();
        GTween.Kill(this);
        _listeners = null;
    }

    public virtual void HandleSizeChanged()
    {
    }

    public virtual void HandlePositionChanged()
    {
    }

    public virtual void HandleScaleChanged()
    {
    }

    public virtual void HandleAlphaChanged()
    {
    }

    public virtual void HandleGrayedChanged()
    {
    }

    /// <summary>A controller of the parent changed its page (gears follow by themselves; this is the hook for more).</summary>
    public virtual void HandleControllerChanged(Controller c)
    {
    }

    /// <summary>Reads the object's own properties from its package description before it joins its parent.</summary>
    public virtual void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        var properties = PropertyBlock.Read(buffer, beginPos);
        name = properties.GetString("name", name);
        var position = properties.GetVector2("xy", new Vector2(properties.GetFloat("x", _x), properties.GetFloat("y", _y)));
        SetXY(position.X, position.Y);
        var sizeValue = properties.GetVector2("size", new Vector2(properties.GetFloat("width", _width), properties.GetFloat("height", _height)));
        SetSize(sizeValue.X, sizeValue.Y);
        var pivotValue = properties.GetVector2("pivot", _pivot);
        SetPivot(pivotValue.X, pivotValue.Y, properties.GetBool("anchor", pivotAsAnchor));
        var scaleValue = properties.GetVector2("scale", _scale);
        SetScale(scaleValue.X, scaleValue.Y);
        rotation = properties.GetFloat("rotation", _rotation);
        alpha = properties.GetFloat("alpha", _alpha);
        visible = properties.GetBool("visible", _visible);
        touchable = properties.GetBool("touchable", _touchable);
        grayed = properties.GetBool("grayed", _grayed);
        sortingOrder = properties.GetInt("sortingOrder", sortingOrder);
    }

    /// <summary>Reads what needs the parent (relations, gears) once the object has joined it.</summary>
    public virtual void Setup_AfterAdd(ByteBuffer buffer, int beginPos)
    {
        var properties = PropertyBlock.Read(buffer, beginPos);
        if (properties.GetString("relations") is { } relationList)
        {
            foreach (var item in relationList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!Enum.TryParse<RelationType>(item, ignoreCase: true, out var type) || !Enum.IsDefined(type))
                {
                    throw new PackageFormatException($"{properties.Source}: relation \"{item}\" is not one of {string.Join(", ", Enum.GetNames<RelationType>())}.");
                }
                AddRelation(type);
            }
        }
        if (properties.GetString("below") is { } above && parent is not null)
        {
            var target = parent.GetChild(above)
                ?? throw new PackageFormatException($"{properties.Source}: below=\"{above}\" names no sibling listed before this object.");
            target.AddFollowerBelow(this);
        }
        if (properties.GetString("gear") is { } gear && parent is not null)
        {
            gearDisplay = GearDisplay.Parse(gear, parent, properties.Source);
        }
    }

    /// <summary>The object's class and name, for messages (the text form stays overridable by derived windows).</summary>
    internal string Describe() => string.IsNullOrEmpty(name) ? GetType().Name : $"{GetType().Name} \"{name}\"";

    /// <summary>Maps this object's local coordinates into its parent's child coordinates; kept until the object moves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Matrix3x2 LocalMatrix()
    {
        if (!_localMatrixValid) ComputeLocalMatrix();
        return _localMatrix;
    }

    private void ComputeLocalMatrix()
    {
        if (_rotation == 0 && _scale == Vector2.One && !pivotAsAnchor)
        {
            // Unscaled and upright, the pivot cancels out: a plain translation, as almost every object is.
            _localMatrix = Matrix3x2.CreateTranslation(_x, _y);
            _localMatrixValid = true;
            return;
        }
        var pivotPixels = _pivot * size;
        var origin = pivotAsAnchor ? xy : xy + pivotPixels;
        if (_rotation == 0)
        {
            _localMatrix = new Matrix3x2(_scale.X, 0, 0, _scale.Y, origin.X - pivotPixels.X * _scale.X, origin.Y - pivotPixels.Y * _scale.Y);
        }
        else
        {
            _localMatrix = Matrix3x2.CreateTranslation(-pivotPixels) * Matrix3x2.CreateScale(_scale)
                * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(origin);
        }
        _localMatrixValid = true;
    }

    internal Matrix3x2 GlobalMatrix()
    {
        var matrix = LocalMatrix();
        for (var node = parent; node is not null; node = node.parent)
        {
            matrix = matrix * node.ChildSpaceMatrix() * node.LocalMatrix();
        }
        return matrix;
    }

    internal void ApplyRelation(Vector2 parentDelta)
    {
        if (_relations is null) return;
        foreach (var type in _relations)
        {
            switch (type)
            {
                case RelationType.Right: x += parentDelta.X; break;
                case RelationType.Bottom: y += parentDelta.Y; break;
                case RelationType.Width: width += parentDelta.X; break;
                case RelationType.Height: height += parentDelta.Y; break;
                case RelationType.Center: x += parentDelta.X / 2; break;
                case RelationType.Middle: y += parentDelta.Y / 2; break;
            }
        }
    }

    /// <summary>Draws the object when it is drawn at all; children are drawn by components.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Draw(DrawContext context, in Matrix3x2 parentMatrix, float parentAlpha)
    {
        if (!_visible || _alpha <= 0 || (gearDisplay is not null && !gearDisplay.Shows)) return;
        // A parent hands each child its own matrix and alpha, so the context is set here and never restored.
        context.Matrix = Multiply(LocalMatrix(), parentMatrix);
        context.Alpha = parentAlpha * _alpha;
        // Most objects neither grey nor filter; only those pay for keeping the parent's state.
        if (!_grayed && _filter is null)
        {
            DrawContent(context);
            return;
        }
        var (savedGrayed, savedFilter) = (context.Grayed, context.Filter);
        context.Grayed |= _grayed;
        context.Filter = _filter ?? context.Filter;
        DrawContent(context);
        (context.Grayed, context.Filter) = (savedGrayed, savedFilter);
    }

    /// <summary>The product of two matrices, short-cut when neither turns (almost every UI object).</summary>
    internal static Matrix3x2 Multiply(in Matrix3x2 a, in Matrix3x2 b)
    {
        if (a.M12 != 0 || a.M21 != 0 || b.M12 != 0 || b.M21 != 0) return a * b;
        return new Matrix3x2(a.M11 * b.M11, 0, 0, a.M22 * b.M22, a.M31 * b.M11 + b.M31, a.M32 * b.M22 + b.M32);
    }

    /// <summary>The deepest touchable object under <paramref name="local"/> (a point in this object's coordinates), or null.</summary>
    internal GObject? HitTest(Vector2 local)
    {
        if (!isDrawn || !_touchable) return null;
        return HitTestContent(local);
    }

    internal bool ContainsLocal(Vector2 local) => local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height;

    internal EventListener? TryGetListener(string type) => _listeners?.GetValueOrDefault(type);

    private protected virtual void DrawContent(DrawContext context)
    {
    }

    private protected virtual GObject? HitTestContent(Vector2 local) => ContainsLocal(local) ? this : null;

    internal EventListener GetListener(string type)
    {
        _listeners ??= [];
        if (!_listeners.TryGetValue(type, out var listener))
        {
            listener = new EventListener(this, type);
            _listeners.Add(type, listener);
        }
        return listener;
    }
}
