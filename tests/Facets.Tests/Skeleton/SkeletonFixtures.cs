namespace Facets.Skeleton.Tests;

/// <summary>Small skeletons written inline, and the sample character from the source tree.</summary>
internal static class SkeletonFixtures
{
    /// <summary>"root" at (10, 20) and "arm" 30 px along it; slot "hand" on the arm draws a 10×10 rounded rectangle.</summary>
    public static string TwoBones(string animations = "{}") => $$"""
        {
          "name": "fixture",
          "bones": [
            { "name": "root", "x": 10, "y": 20 },
            { "name": "arm", "parent": "root", "x": 30, "length": 20 }
          ],
          "slots": [
            { "name": "hand", "bone": "arm", "attachment": { "type": "roundedRect", "width": 10, "height": 10, "radius": 2, "color": "#FF0000" } }
          ],
          "animations": {{animations}}
        }
        """;

    /// <summary>Animations "a" (arm at 0°, 1 s), "b" (arm at 90°, 1 s) and "long" (arm 0° → 100° over 4 s), for state tests.</summary>
    public static SkeletonData StateSkeleton(string extraAnimations = "") => SkeletonJsonReader.Read(TwoBones($$"""
        {
          "a": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 0 } ] } } },
          "b": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 90 }, { "time": 1, "angle": 90 } ] } } },
          "long": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 4, "angle": 100 } ] } } }{{extraAnimations}}
        }
        """), "state.skeleton.json");

    public static string SamplePath => Path.Combine(RepositoryRoot(), "src", "Facets", "Skeleton", "Samples", "kestrel.skeleton.json");

    public static string ReadmePath => Path.Combine(RepositoryRoot(), "src", "Facets", "Skeleton", "README.md");

    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Kestrel.sln"))) return directory.FullName;
        }
        throw new InvalidOperationException($"No Kestrel.sln above {AppContext.BaseDirectory}.");
    }
}
