namespace Update.Bench;

/// <summary>The check after a side's run that every file arrived whole, so a side that skipped work cannot look fast.</summary>
internal static class DownloadedFiles
{
    public static void Check(string folder, IReadOnlyList<(string Name, string Hash, long Length)> files)
    {
        foreach (var (name, _, length) in files)
        {
            var file = new FileInfo(Path.Combine(folder, name));
            if (!file.Exists || file.Length != length)
                throw new InvalidOperationException($"{name} is {(file.Exists ? $"{file.Length} bytes, not {length}" : "missing")} after the run.");
        }
    }
}
