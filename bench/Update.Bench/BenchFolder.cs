namespace Update.Bench;

/// <summary>
/// The bench's temporary folder, which the parent creates and hands to each side's process through the environment:
/// the served content and its lists, the prepared hash cache, the nginx address, and a folder per run.
/// </summary>
internal sealed class BenchFolder
{
    private const string FolderVariable = "KESTREL_UPDATE_BENCH_FOLDER";
    private const string AddressVariable = "KESTREL_UPDATE_BENCH_ADDRESS";

    private BenchFolder(string root, string address)
    {
        Root = root;
        Address = address;
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }

    /// <summary>Where nginx serves the content: /DLC/ below it maps to the content folder.</summary>
    public string Address { get; private set; }

    public string Content => Path.Combine(Root, "content");

    /// <summary>A preferences database whose hash cache the parent filled through the player's own API.</summary>
    public string CachedPreferences => Path.Combine(Root, "cache", "preferences.db");

    public string ContentOf(FileSet set) => Path.Combine(Content, set.Name);

    /// <summary>The set's list, served beside its files like a version file.</summary>
    public string ListOf(FileSet set) => Path.Combine(ContentOf(set), FileSet.ListName);

    public string UrlOf(FileSet set, string name) => $"{Address}/DLC/{set.Name}/{name}";

    /// <summary>A fresh folder for one run; the run deletes it when it is done.</summary>
    public string NewRunFolder() => Directory.CreateDirectory(Path.Combine(Root, "runs", Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>A new temporary folder with an empty content folder, for nginx to serve.</summary>
    public static BenchFolder Create() => new(Directory.CreateTempSubdirectory("kestrel-update-bench-").FullName, "");

    /// <summary>Makes this folder and the server's address the ones side processes started from now on find.</summary>
    public void Publish(string address)
    {
        Address = address;
        Environment.SetEnvironmentVariable(FolderVariable, Root);
        Environment.SetEnvironmentVariable(AddressVariable, address);
    }

    /// <summary>In a side's process: the folder its parent created.</summary>
    public static BenchFolder FromEnvironment() =>
        new(Environment.GetEnvironmentVariable(FolderVariable) ?? throw new InvalidOperationException($"{FolderVariable} is not set; run the bench without side arguments."),
            Environment.GetEnvironmentVariable(AddressVariable) ?? throw new InvalidOperationException($"{AddressVariable} is not set."));
}
