namespace Bench.Harness;

/// <summary>The temporary folder of each case that prepares one, filled before the rounds and removed at the end.</summary>
internal sealed class PreparedFolders : IDisposable
{
    private readonly Dictionary<string, string> _folders = new(StringComparer.Ordinal);

    private PreparedFolders()
    {
    }

    /// <summary>Creates and prepares the folders of the cases that have a preparation; none is left if one fails.</summary>
    public static PreparedFolders For(IEnumerable<BenchCase> cases)
    {
        var folders = new PreparedFolders();
        try
        {
            foreach (var benchCase in cases)
            {
                if (benchCase.Prepare is not { } prepare) continue;
                var folder = Directory.CreateTempSubdirectory("kestrel-bench-").FullName;
                folders._folders[benchCase.Name] = folder;
                prepare(folder);
            }
            return folders;
        }
        catch
        {
            folders.Dispose();
            throw;
        }
    }

    /// <summary>The case's folder, or null when it prepares none.</summary>
    public string? Of(BenchCase benchCase) => _folders.GetValueOrDefault(benchCase.Name);

    public void Dispose()
    {
        foreach (var folder in _folders.Values)
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        _folders.Clear();
    }
}
