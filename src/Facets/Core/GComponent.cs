using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Xml.Linq;

namespace Facets;

/// <summary>
/// A UI object with children, controllers and transitions, built from a package component or in code. Children are
/// drawn in order (later ones on top); sorting orders keep some above the rest. Main thread only.
/// </summary>
public class GComponent : GObject
{
    private readonly List<GObject> _children = [];
    private readonly List<Controller> _controllers = [];
    private readonly List<Transition> _transitions = [];
    private bool _boundsChanged;

    /// <summary>When true the component takes touches on its whole rectangle, also where no child is.</summary>
    public bool opaque { get; set; }

    public OverflowType overflow { get; set; }

    /// <summary>The scrolling state when <see cref="overflow"/> is <see cref="OverflowType.Scroll"/>, else null.</summary>
    public ScrollPane? scrollPane { get; private set; }

    public int numChildren => _children.Count;

    public IReadOnlyList<Controller> Controllers => _controllers;

    public IReadOnlyList<Transition> Transitions => _transitions;

    public float viewWidth => width;

    public float viewHeight => height;

    public GObject AddChild(GObject child) => AddChildAt(child, _children.Count);

    /// <summary>Adds (or moves) a child at <paramref name="index"/>; sorting orders may place it higher.</summary>
    public virtual GObject AddChildAt(GObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        ObjectDisposedException.ThrowIf(child.isDisposed, child);
        if (ReferenceEquals(child, this) || (child is GComponent component && component.IsAncestorOf(this)))
        {
            throw new ArgumentException($"{child.Describe()} cannot become a child of itself or of its own child.", nameof(child));
        }
        if (ReferenceEquals(child.parent, this))
        {
            _children.Remove(child);
            index = Math.Min(index, _children.Count);
        }
        else
        {
            child.parent?.RemoveChild(child);
            if (index < 0 || index > _children.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{Describe()} has {_children.Count} children.");
        }
        _children.Insert(SortedIndex(child, index), child);
        child.parent = this;
        SetBoundsChangedFlag();
        return child;
    }

    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        var index = _children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index, dispose);
    }

    public virtual GObject RemoveChildAt(int index, bool dispose = false)
    {
        if (index < 0 || index >= _children.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{Describe()} has {_children.Count} children.");
        var child = _children[index];
        _children.RemoveAt(index);
        child.parent = null;
        SetBoundsChangedFlag();
        if (dispose) child.Dispose();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        while (_children.Count > 0) RemoveChildAt(_children.Count - 1, dispose);
    }

    public GObject GetChildAt(int index) => _children[index];

    /// <summary>The first child of that name, or null.</summary>
    public GObject? GetChild(string childName)
    {
        foreach (var child in _children)
        {
            if (child.name == childName) return child;
        }
        return null;
    }

    /// <summary>A descendant by dotted path ("back.chara.loader"), or null when a step is missing.</summary>
    public GObject? GetChildByPath(string path)
    {
        GObject? node = this;
        foreach (var step in path.Split('.'))
        {
            node = (node as GComponent)?.GetChild(step);
            if (node is null) return null;
        }
        return node;
    }

    public int GetChildIndex(GObject child) => _children.IndexOf(child);

    public void SetChildIndex(GObject child, int index) => AddChildAt(child, index);

    public Controller? GetController(string controllerName) => _controllers.Find(c => c.name == controllerName);

    public void AddController(Controller controller)
    {
        if (controller.parent is not null) throw new ArgumentException($"Controller \"{controller.name}\" already belongs to {controller.parent.Describe()}.", nameof(controller));
        controller.parent = this;
        _controllers.Add(controller);
    }

    public Transition? GetTransition(string transitionName) => _transitions.Find(t => t.name == transitionName);

    /// <summary>Marks the content size as stale; it is measured again before it is next needed.</summary>
    public void SetBoundsChangedFlag() => _boundsChanged = true;

    /// <summary>Raised when the scroll pane's offset changed.</summary>
    public EventListener onScroll => GetListener(EventTypes.Scroll);

    /// <summary>Measures the content now if anything moved since the last measure.</summary>
    public void EnsureBoundsCorrect()
    {
        if (!_boundsChanged) return;
        _boundsChanged = false;
        UpdateBounds();
    }

    /// <summary>Measures the children and tells the scroll pane how large the content is.</summary>
    public virtual void UpdateBounds()
    {
        // Only a scroll pane needs the content size; plain components skip the walk over their children.
        if (scrollPane is null) return;
        float right = 0, bottom = 0;
        foreach (var child in _children)
        {
            if (!child.isDrawn) continue;
            right = MathF.Max(right, child.x + child.width);
            bottom = MathF.Max(bottom, child.y + child.height);
        }
        scrollPane.SetContentSize(right, bottom);
    }

    /// <summary>The index of the first child inside the scrolled view, or -1.</summary>
    public virtual int GetFirstChildInView()
    {
        var offset = scrollPane is null ? Vector2.Zero : new Vector2(scrollPane.posX, scrollPane.posY);
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child.isDrawn) continue;
            if (child.x + child.width >= offset.X && child.y + child.height >= offset.Y && child.x < offset.X + viewWidth && child.y < offset.Y + viewHeight) return i;
        }
        return -1;
    }

    /// <summary>Builds the component from its package item (set when it was created from a package).</summary>
    public virtual void ConstructFromResource()
    {
        var item = packageItem ?? throw new InvalidOperationException($"{Describe()} was not created from a package.");
        ConstructFromXML(item.xml);
    }

    /// <summary>Builds controllers, children, transitions and the extension from a component's description.</summary>
    public virtual void ConstructFromXML(XElement xml)
    {
        var item = packageItem;
        var source = item is null ? $"component {name}" : $"{item.owner.fileName}, component {item.name}";
        var buffer = new ByteBuffer();
        var selfBegin = PropertyBlock.Write(buffer, source, PackageXml.EffectiveAttributes(xml));
        var self = PropertyBlock.Read(buffer, selfBegin);
        SetSize(self.GetFloat("width", width), self.GetFloat("height", height));
        opaque = self.GetBool("opaque", opaque);
        overflow = self.GetEnum("overflow", overflow);
        if (overflow == OverflowType.Scroll) EnableScrolling();

        var initialPages = new List<(Controller Controller, int Page)>();
        foreach (var element in xml.Elements("controller"))
        {
            var attributes = PackageXml.EffectiveAttributes(element);
            var controllerName = attributes.GetValueOrDefault("name") ?? throw new PackageFormatException($"{source}: a controller has no name.");
            var pageNames = (attributes.GetValueOrDefault("pages") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var controller = new Controller(controllerName, pageNames);
            AddController(controller);
            if (attributes.GetValueOrDefault("selected") is { } selected)
            {
                var page = controller.FindPage(selected);
                if (page < 0) throw new PackageFormatException($"{source}: controller \"{controllerName}\" has no page \"{selected}\".");
                initialPages.Add((controller, page));
            }
        }

        foreach (var element in xml.Elements())
        {
            if (element.Name.LocalName is "controller" or "transition" or "branch") continue;
            var attributes = PackageXml.EffectiveAttributes(element);
            var childSource = $"{source}, {element.Name.LocalName} \"{attributes.GetValueOrDefault("name")}\"";
            var child = UIObjectFactory.CreateChild(element.Name.LocalName, attributes, item?.owner, childSource);
            var begin = PropertyBlock.Write(buffer, childSource, attributes);
            child.Setup_BeforeAdd(buffer, begin);
            AddChild(child);
            child.Setup_AfterAdd(buffer, begin);
        }

        foreach (var element in xml.Elements("transition")) _transitions.Add(Transition.FromXml(element, this, source));
        foreach (var (controller, page) in initialPages) controller.selectedIndex = page;
        buffer.position = selfBegin;
        ConstructExtension(buffer);
    }

    /// <summary>Reads the component's own extension properties (button, label, progress bar) from the buffer's position.</summary>
    public virtual void ConstructExtension(ByteBuffer buffer)
    {
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        foreach (var transition in _transitions) transition.Stop(setToComplete: false, processCallback: false);
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Dispose();
        base.Dispose();
    }

    /// <summary>Clips the children and lets them scroll.</summary>
    internal void EnableScrolling()
    {
        overflow = OverflowType.Scroll;
        scrollPane ??= new ScrollPane(this);
    }

    internal void ApplyController(Controller controller)
    {
        foreach (var child in _children.ToArray()) child.HandleControllerChanged(controller);
        SetBoundsChangedFlag();
    }

    internal void ApplyRelationsOfChildren(Vector2 delta)
    {
        foreach (var child in _children.ToArray()) child.ApplyRelation(delta);
    }

    internal void ChildSortingOrderChanged(GObject child)
    {
        if (_children.Remove(child)) _children.Insert(SortedIndex(child, _children.Count), child);
    }

    internal bool IsAncestorOf(GObject node)
    {
        for (var p = node.parent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this)) return true;
        }
        return false;
    }

    /// <summary>Maps child coordinates into this component's local coordinates (the scroll offset).</summary>
    internal Matrix3x2 ChildSpaceMatrix() =>
        scrollPane is null ? Matrix3x2.Identity : Matrix3x2.CreateTranslation(-scrollPane.posX, -scrollPane.posY);

    private protected override void DrawContent(DrawContext context)
    {
        EnsureBoundsCorrect();
        var clips = overflow != OverflowType.Visible;
        var childMatrix = scrollPane is null ? context.Matrix : Multiply(ChildSpaceMatrix(), context.Matrix);
        var alphaNow = context.Alpha;
        if (!clips)
        {
            DrawChildren(context, childMatrix, alphaNow);
            return;
        }
        context.Backend.PushClip(context.MapRect(new Engine.Rect(0, 0, width, height)));
        // A child that fails to draw must not leave the clip pushed, or the whole frame fails to end.
        try
        {
            DrawChildren(context, childMatrix, alphaNow);
        }
        finally
        {
            context.Backend.PopClip();
        }
    }

    // One copy of the walk, outside the clip's try block, rather than one inlined into each branch of the draw.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DrawChildren(DrawContext context, Matrix3x2 childMatrix, float alphaNow)
    {
        // The walk reads the list's array directly; a handler that changes the children while drawing takes effect next frame.
        foreach (var child in CollectionsMarshal.AsSpan(_children)) child.Draw(context, childMatrix, alphaNow);
    }

    private protected override GObject? HitTestContent(Vector2 local)
    {
        var inside = ContainsLocal(local);
        if (overflow != OverflowType.Visible && !inside) return null;
        var childPoint = Vector2.Transform(local, Matrix3x2.Invert(ChildSpaceMatrix(), out var inverse) ? inverse : Matrix3x2.Identity);
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            if (!Matrix3x2.Invert(child.LocalMatrix(), out var toChild)) continue;
            if (child.HitTest(Vector2.Transform(childPoint, toChild)) is { } hit) return hit;
        }
        return (opaque || scrollPane is not null) && inside ? this : null;
    }

    private int SortedIndex(GObject child, int index)
    {
        index = Math.Clamp(index, 0, _children.Count);
        // Keep the child below every sibling of a higher order and above every sibling of a lower one.
        while (index > 0 && _children[index - 1].sortingOrder > child.sortingOrder) index--;
        while (index < _children.Count && _children[index].sortingOrder < child.sortingOrder) index++;
        return index;
    }
}
