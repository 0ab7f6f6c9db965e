namespace Facets;

/// <summary>Tells that <paramref name="node"/> is about to expand (true) or collapse (false).</summary>
public delegate void TreeNodeWillExpandDelegate(GTreeNode node, bool expand);
