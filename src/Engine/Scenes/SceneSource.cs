namespace Engine;

/// <summary>Where the text of a scene comes from: built-in resources, or text a caller already has (a bundle's).</summary>
public sealed class SceneSource
{
    private readonly Func<string> _readText;

    private SceneSource(string name, string path, int buildIndex, Func<string> readText)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        _readText = readText;
    }

    public string Name { get; }

    public string Path { get; }

    public int BuildIndex { get; }

    public static SceneSource FromText(string name, string path, string text) => new(name, path, -1, () => text);

    internal static SceneSource FromResources(string resourcePath, int buildIndex) =>
        new(System.IO.Path.GetFileName(resourcePath), resourcePath, buildIndex, () => Resources.ReadText(resourcePath, SceneManager.SceneExtension)
            ?? throw new SceneFormatException($"Scene '{resourcePath}' was not found in the built-in resources."));

    /// <summary>Reads the scene's text; safe on a worker thread.</summary>
    internal string ReadText() => _readText();
}
