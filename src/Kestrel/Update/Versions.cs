using Engine;

namespace Kestrel.Update;

/// <summary>
/// The version file ("ver": version number and one record per downloadable file, the data file's first) and the data
/// file ("res"), the decision whether a file must be downloaded, and bundle loading from loose files or the data file.
/// Main thread only.
/// </summary>
public static class Versions
{
    public const string Dataname = "res";
    public const string Filename = "ver";

    /// <summary>Verification mode of <see cref="IsNew"/> and of the download check.</summary>
    public static VerifyBy verifyBy = VerifyBy.Hash;

    private static readonly VDisk _disk = new();
    private static readonly Dictionary<string, VFile> _updateData = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VFile> _baseData = new(StringComparer.Ordinal);

    /// <summary>The loaded data file.</summary>
    public static VDisk Disk => _disk;

    /// <summary>The version number at the start of a version file; -1 when it is missing, empty or unreadable (logged).</summary>
    public static int LoadVersion(string filename)
    {
        try
        {
            if (!File.Exists(filename) || new FileInfo(filename).Length == 0) return -1;
            return VersionFileReader.Read(filename, reader => reader.ReadInt32());
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogError(exception.Message);
            return -1;
        }
    }

    /// <summary>
    /// Reads a whole version file into the update list (<paramref name="update"/>) or the base list, and makes the
    /// folders its entries need beside it. Every name is checked before any folder is made.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is cut short, a count or length cannot be in it, or a name leaves the folder.</exception>
    public static List<VFile> LoadVersions(string filename, bool update = false)
    {
        var (version, records) = ReadVersionFile(filename);
        var data = update ? _updateData : _baseData;
        data.Clear();
        var folder = Path.GetDirectoryName(Path.GetFullPath(filename))!;
        foreach (var record in records)
        {
            record.offset = -1;
            data[record.name] = record;
            var entryFolder = Path.GetDirectoryName(Path.Combine(folder, record.name))!;
            if (!Directory.Exists(entryFolder)) Directory.CreateDirectory(entryFolder);
        }
        EngineLog.Log("LoadVersions:" + version);
        return records;
    }

    /// <summary>The version number and records of a version file, checked as <see cref="LoadVersions"/> checks them, without side effects.</summary>
    public static (int Version, List<VFile> Records) ReadVersionFile(string filename) =>
        VersionFileReader.Read(filename, reader =>
        {
            var number = reader.ReadInt32();
            return (number, VersionFileReader.ReadRecords(reader, filename));
        });

    /// <summary>Loads the data file; false when there is none.</summary>
    public static bool LoadDisk(string filename) => _disk.Load(filename);

    /// <summary>Rebuilds the data file from the new downloads and the old entries the update list still names.</summary>
    public static void UpdateDisk(string savePath, List<VFile> newFiles)
    {
        var saveFiles = _disk.files.Where(f => _updateData.ContainsKey(f.name)).ToList();
        _disk.Update(savePath, newFiles, saveFiles);
    }

    /// <summary>True when the file at <paramref name="path"/> must be downloaded to match <paramref name="len"/> and <paramref name="hash"/>.</summary>
    public static bool IsNew(string path, long len, string hash)
    {
        var key = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        if (_baseData.TryGetValue(key, out var shipped))
        {
            if (key == Dataname) return false;
            if (shipped.len == len && SameHash(shipped.hash, hash)) return false;
        }
        if (_disk.Exists() && _disk.GetFile(path, hash) is { } packed && packed.len == len && SameHash(packed.hash, hash)) return false;
        if (!File.Exists(path)) return true;
        if (verifyBy == VerifyBy.Hash)
        {
            switch (FileHashDic.GetState(key, hash))
            {
                case -1: return true;
                case 1: return false;
            }
        }
        using var file = File.OpenRead(path);
        if (file.Length != len) return true;
        return verifyBy == VerifyBy.Hash && !SameHash(Utility.GetCRC32Hash(file), hash);
    }

    /// <summary>The build-side writer: the data file and the version file for the bundles in <paramref name="outputPath"/>.</summary>
    public static void BuildVersions(string outputPath, IReadOnlyList<string> bundles, int version)
    {
        var versionPath = Path.Combine(outputPath, Filename);
        var dataPath = Path.Combine(outputPath, Dataname);
        File.Delete(versionPath);
        File.Delete(dataPath);
        var disk = new VDisk { name = dataPath };
        foreach (var bundle in bundles)
        {
            VersionFileReader.CheckName(bundle, outputPath);
            var file = Path.Combine(outputPath, bundle);
            disk.AddFile(bundle, new FileInfo(file).Length, Utility.GetCRC32HashOfFile(file));
        }
        disk.Save();
        var dataRecord = new VFile { name = Dataname, len = new FileInfo(dataPath).Length, hash = Utility.GetCRC32HashOfFile(dataPath) };
        VDisk.WriteReplacing(versionPath, writer =>
        {
            writer.Write(version);
            writer.Write(disk.files.Count + 1);
            dataRecord.Serialize(writer);
            foreach (var file in disk.files) file.Serialize(writer);
        });
    }

    /// <summary>A bundle from the loose file at <paramref name="url"/>, else from its entry in the data file.</summary>
    public static AssetBundle? LoadAssetBundleFromFile(string url) =>
        PackedEntry(url) is { } entry ? AssetBundle.LoadFromFile(_disk.name, entry.offset, entry.len) : AssetBundle.LoadFromFile(url);

    public static AssetBundleCreateRequest LoadAssetBundleFromFileAsync(string url) =>
        PackedEntry(url) is { } entry ? AssetBundle.LoadFromFileAsync(_disk.name, entry.offset, entry.len) : AssetBundle.LoadFromFileAsync(url);

    private static VFile? PackedEntry(string url) => File.Exists(url) ? null : _disk.GetFile(url);

    private static bool SameHash(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>Forgets the lists and the data file, for tests and for wiping downloaded content.</summary>
    internal static void Reset()
    {
        _disk.Clear();
        _updateData.Clear();
        _baseData.Clear();
        verifyBy = VerifyBy.Hash;
    }
}
