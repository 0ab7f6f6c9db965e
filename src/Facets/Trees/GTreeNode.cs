namespace Facets;

/// <summary>A node of a tree of items: application data, a parent, children in order and whether it is expanded. Main thread only.</summary>
public sealed class GTreeNode(bool hasChild)
{
    private readonly List<GTreeNode>? _children = hasChild ? [] : null;

    /// <summary>Any value the application keeps on the node.</summary>
    public object? data { get; set; }

    public GTreeNode? parent { get; private set; }

    /// <summary>True when the node can hold children.</summary>
    public bool isFolder => _children is not null;

    public bool expanded { get; set; }

    public int numChildren => _children?.Count ?? 0;

    /// <summary>Adds (or moves) <paramref name="child"/> to the end of this folder's children.</summary>
    public GTreeNode AddChild(GTreeNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (_children is null) throw new InvalidOperationException("The node was created without children; create it with hasChild: true.");
        for (var node = this; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, child)) throw new ArgumentException("A node cannot become a child of itself or of its own child.", nameof(child));
        }
        child.parent?.RemoveChild(child);
        _children.Add(child);
        child.parent = this;
        return child;
    }

    public void RemoveChild(GTreeNode child)
    {
        if (_children is not null && _children.Remove(child)) child.parent = null;
    }

    public GTreeNode GetChildAt(int index) =>
        _children is null ? throw new ArgumentOutOfRangeException(nameof(index), index, "The node has no children.") : _children[index];
}
