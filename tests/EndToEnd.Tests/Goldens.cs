using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// Committed reference pictures under Goldens/ in this project, compared with <see cref="PerceptualDiff"/>. With
/// KESTREL_REFRESH_GOLDENS=1 a check writes the new picture over its golden instead, for a change meant to show.
/// </summary>
public static class Goldens
{
    public const string RefreshVariable = "KESTREL_REFRESH_GOLDENS";

    private const string Folder = "Goldens";
    private const string ProjectFile = "EndToEnd.Tests.csproj";

    /// <summary>Fails when <paramref name="picture"/> looks different from the golden <paramref name="name"/>.</summary>
    public static void Check(string name, string picture)
    {
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1")
        {
            File.Copy(picture, Path.Combine(SourceFolder(), name), overwrite: true);
            return;
        }
        var golden = Path.Combine(AppContext.BaseDirectory, Folder, name);
        Assert.True(File.Exists(golden), $"There is no golden {name}; run the test once with {RefreshVariable}=1 and commit Goldens/{name}.");
        var share = PerceptualDiff.ChangedShare(Load(golden), Load(picture));
        Assert.True(share <= PerceptualDiff.ChangedShareTolerance,
            $"{picture} differs from Goldens/{name} in {share:P2} of its pixels (at most {PerceptualDiff.ChangedShareTolerance:P2}); " +
            $"look at both, and if the change is meant, refresh the goldens with {RefreshVariable}=1.");
    }

    private static Texture2D Load(string file) => ImageConversion.LoadPng(File.ReadAllBytes(file));

    // The project's own Goldens/ folder, above the test output.
    private static string SourceFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, ProjectFile))) return Path.Combine(folder.FullName, Folder);
        }
        throw new DirectoryNotFoundException($"No {ProjectFile} above {AppContext.BaseDirectory} to refresh the goldens in.");
    }
}
