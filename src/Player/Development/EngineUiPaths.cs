using Engine;

namespace Player.Development;

/// <summary>An object's path from its scene root, as <see cref="SceneObject.Find"/> takes it: "Settings/card/title".</summary>
internal static class EngineUiPaths
{
    public static string Of(SceneObject item)
    {
        var names = new Stack<string>();
        for (var node = item.Transform; node is not null; node = node.Parent) names.Push(node.SceneObject.Name);
        return string.Join('/', names);
    }
}
