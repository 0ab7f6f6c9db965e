namespace Engine;

/// <summary>A loaded (or loading) scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Resource path or bundle asset path the scene came from; empty for scenes made at run time.</summary>
    public string Path { get; }

    /// <summary>Index in the built-in scene list, or -1.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count(r => !r.IsDestroyed);

    internal IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject[] GetRootObjects() => [.. _roots.Where(r => !r.IsDestroyed)];

    public override string ToString() => Name;

    internal void AddRoot(SceneObject root)
    {
        root.RootScene = this;
        _roots.Add(root);
    }

    internal void RemoveRoot(SceneObject root)
    {
        _roots.Remove(root);
        root.RootScene = null;
    }

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }
}
