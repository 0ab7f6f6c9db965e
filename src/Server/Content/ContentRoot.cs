namespace Server.Content;

/// <summary>
/// The folder the content server serves, by its real path (trailing separators and symbolic links resolved). It finds
/// the file a request names only when that is a regular file whose real path, every link on the way followed, lies inside
/// the root: a link inside the root to a file outside it is not found.
/// </summary>
internal sealed class ContentRoot
{
    // As many links as Linux follows in one path before it gives up: a cycle of links ends here.
    private const int MaxLinks = 40;

    private readonly string _prefix;

    /// <summary>The root of <paramref name="folder"/>, which must exist.</summary>
    public ContentRoot(string folder)
    {
        RealFolder = RealPath(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        _prefix = Path.EndsInDirectorySeparator(RealFolder) ? RealFolder : RealFolder + Path.DirectorySeparatorChar;
    }

    /// <summary>The root's real path, without a trailing separator (unless it is the file system's root).</summary>
    public string RealFolder { get; }

    /// <summary>The real path of the file that <paramref name="relativePath"/> names under the root, or null when there
    /// is none there: missing, not a regular file, or outside the root once its links are followed.</summary>
    public string? Find(string? relativePath)
    {
        var named = Path.GetFullPath(Path.Combine(RealFolder, relativePath ?? ""));
        if (!Inside(named)) return null;
        try
        {
            var real = RealPath(named);
            return Inside(real) && RegularFile.Is(real) ? real : null;
        }
        catch (IOException)
        {
            // A cycle of links, or a name the file system refuses: nothing to serve.
            return null;
        }
    }

    private bool Inside(string path) => path.StartsWith(_prefix, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link in it replaced by what it points to, part by part.</summary>
    private static string RealPath(string fullPath)
    {
        var resolved = Path.GetPathRoot(fullPath)!;
        var parts = Parts(fullPath, resolved);
        var links = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var next = Path.Join(resolved, parts[i]);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                resolved = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"{fullPath}: more than {MaxLinks} symbolic links.");
            // The target takes the link's place, relative to the link's folder; its own parts are resolved in turn.
            var targetPath = Path.GetFullPath(target, resolved);
            resolved = Path.GetPathRoot(targetPath)!;
            parts = [.. Parts(targetPath, resolved), .. parts[(i + 1)..]];
            i = -1;
        }
        return resolved;
    }

    private static List<string> Parts(string fullPath, string root) =>
        [.. fullPath[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries)];
}
