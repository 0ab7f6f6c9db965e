/*
 * Checks that adding a node to another folder moves it out of the first, and that putting an
 * ancestor under its descendant, or a child under a leaf, throws.
 */
namespace Facets.Tests.Trees;

public sealed class TreeNodeTests
{
    [Fact]
    public void Tree_nodes_move_between_folders_and_refuse_cycles()
    {
        var root = new GTreeNode(hasChild: true);
        var folder = root.AddChild(new GTreeNode(hasChild: true));
        var leaf = folder.AddChild(new GTreeNode(hasChild: false));

        root.AddChild(leaf);

        Assert.Same(root, leaf.parent);
        Assert.Equal(0, folder.numChildren);
        Assert.Throws<ArgumentException>(() => folder.AddChild(root));
        Assert.Throws<InvalidOperationException>(() => leaf.AddChild(new GTreeNode(false)));
    }
}
