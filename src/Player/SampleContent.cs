using Engine;
using Kestrel.Settings;
using Kestrel.Update;
using Tools.Build;

namespace Player;

/// <summary>
/// The sample game's content (samples/Content), built with the content tool's builder into a folder under the
/// player's data folder for the development content server, and rebuilt only when the sample folder changed. The
/// build also writes the version file the player ships into its streaming assets. Main thread, at start.
/// </summary>
internal static class SampleContent
{
    /// <summary>The sample folder's place in a checkout, looked for above the executable.</summary>
    public const string CheckoutFolder = "samples/Content";

    /// <summary>The sample's hot-fix scripts and its development-only signing key, beside the content folder.</summary>
    private const string ScriptsFolderName = "HotUpdateScripts";
    private const string SigningKeyFile = "Keys/hotfix-signing.development-only.pem";

    /// <summary>Version number of the built sample content; the shipped version file says 0, so it is always newer.</summary>
    public const int Version = 1;

    private const string CacheFolderName = "SampleContent";
    private const string BuiltFolderName = "built";
    private const string BuildingFolderName = "building";
    private const string StampFileName = "source.crc";

    /// <summary>The sample folder of the checkout the player runs from, or null when there is none above it.</summary>
    public static string? Locate()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, CheckoutFolder);
            if (Directory.Exists(Path.Combine(candidate, ContentBuilder.ResourcesFolder))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Builds <paramref name="source"/> when it changed since the last build (or was never built) and returns the
    /// folder to serve: it holds "DLC/&lt;platform&gt;/" and "DLC/&lt;platform&gt;2/".
    /// </summary>
    /// <exception cref="InvalidDataException">The sample folder is not valid content (the builder names the file).</exception>
    public static string Prepare(string source)
    {
        var cache = Path.Combine(Application.PersistentDataPath, CacheFolderName);
        var built = Path.Combine(cache, BuiltFolderName);
        var stamp = Path.Combine(cache, StampFileName);
        var fingerprint = Fingerprint(source) + (ScriptsFolder(source) is { } scripts ? Fingerprint(scripts) : "")
            + "|" + Utility.GetCRC32Hash(BuildSettings.Current.AssemblyKey);
        var shipped = Path.Combine(Application.StreamingAssetsPath, Versions.Filename);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == fingerprint && Directory.Exists(built) && File.Exists(shipped))
        {
            EngineLog.Log($"The sample content in {built} is up to date with {source}.");
            return Path.Combine(built, "DLC");
        }
        EngineLog.Log($"Building the sample content from {source} into {built}...");
        Build(source, Path.Combine(cache, BuildingFolderName), built);
        WriteReplacing(stamp, fingerprint);
        EngineLog.Log($"Built the sample content (version {Version}); the shipped version file is {shipped}.");
        return Path.Combine(built, "DLC");
    }

    /// <summary>
    /// The one place the sample content is built: into a fresh folder first, which then replaces the old build, so a
    /// build that stops half-way never leaves a half-built folder being served.
    /// </summary>
    private static void Build(string source, string building, string built)
    {
        if (Directory.Exists(building)) Directory.Delete(building, recursive: true);
        var scripts = ScriptsFolder(source);
        var signingKey = Path.Combine(source, "..", SigningKeyFile);
        var options = new BuildOptions
        {
            ContentFolder = source,
            OutputFolder = building,
            Platform = Application.PlatformName,
            Version = Version,
            StreamingAssetsFolder = Application.StreamingAssetsPath,
            // Encrypted under this player's own assembly key, so the sample always loads in the player that built it.
            ScriptsFolder = scripts,
            AssemblyKey = BuildSettings.Current.AssemblyKey,
            // Content without a hot-fix game needs no key: a development player does not ask for the version files'
            // signature.
            SigningKeyFile = scripts is null && !File.Exists(signingKey) ? null : signingKey,
        };
        using var progress = new StringWriter();
        ContentBuilder.Build(options, progress);
        foreach (var line in progress.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) EngineLog.Log("  " + line.TrimEnd());
        if (Directory.Exists(built)) Directory.Delete(built, recursive: true);
        Directory.Move(building, built);
    }

    /// <summary>The hot-fix scripts beside the content folder, or null for content without a hot-fix game.</summary>
    private static string? ScriptsFolder(string source) =>
        Path.Combine(source, "..", ScriptsFolderName) is var scripts && Directory.Exists(scripts) ? scripts : null;

    /// <summary>The CRC-32 text of every file's relative path, length and time of last change, in path order.</summary>
    private static string Fingerprint(string source)
    {
        var lines = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(file => new FileInfo(file))
            .Select(file => $"{Path.GetRelativePath(source, file.FullName).Replace('\\', '/')}|{file.Length}|{file.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal);
        return Utility.GetCRC32Hash(string.Join("\n", lines));
    }

    private static void WriteReplacing(string path, string text)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }
}
