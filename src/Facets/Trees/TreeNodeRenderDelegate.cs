namespace Facets;

/// <summary>Fills the object <paramref name="obj"/> that shows <paramref name="node"/>; reused objects come back here.</summary>
public delegate void TreeNodeRenderDelegate(GTreeNode node, GComponent obj);
