/*
 * Nests records and lists in themselves, for path and recursion tests.
 */
namespace Json.Tests.Fixtures;

public sealed class TreeNode
{
    public string name = "";
    public List<TreeNode> children = [];
    public List<List<int>> grid = [];
}
