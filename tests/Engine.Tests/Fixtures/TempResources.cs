/*
 * Gives a test a unique temporary folder as the resources root, lets it write files there, and
 * restores the former root on dispose.
 */
namespace Engine.Tests.Fixtures;

/// <summary>A resources folder of the test's own, removed again on dispose.</summary>
public sealed class TempResources : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before it is
    /// replaced.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;

    public TempResources()
    {
        Root = Directory.CreateTempSubdirectory("kestrel-resources-").FullName;
        Resources.Root = Root;
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
