using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>
/// A loaded asset bundle: a ZIP archive of assets by file name (optionally encrypted with the bundle key), opened from
/// a file or from a range of one. Assets load by file name, with or without extension, and are cached until the bundle
/// is unloaded; scenes (".engine") in loaded bundles can be loaded by name. Loading fails with null and an error log,
/// never an exception. Main thread only, except the work of the asynchronous forms.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>File extension of bundles.</summary>
    public const string Extension = ".engine3d";

    private const int FirstReadBytes = 64 * 1024;

    private static readonly List<AssetBundle> LoadedBundles = [];

    private readonly Lock _archiveLock = new();
    private readonly ZipArchive _archive;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly Dictionary<(string, Type), EngineObject> _assets = [];

    private AssetBundle(string name, ZipArchive archive, Dictionary<string, ZipArchiveEntry> entries)
    {
        Name = name;
        _archive = archive;
        _entries = entries;
    }

    /// <summary>The key with which encrypted bundles are decrypted; set once at start by the hot-fix loader.</summary>
    public static string? DecryptionKey { get; set; }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => LoadedBundles;

    /// <summary>Opens the bundle in <paramref name="path"/>, or in <paramref name="length"/> bytes from <paramref name="offset"/> (-1: to the end).</summary>
    public static AssetBundle? LoadFromFile(string path, long offset = 0, long length = -1)
    {
        var bundle = TryOpen(() => OpenFile(path, offset, length), path);
        if (bundle is not null) LoadedBundles.Add(bundle);
        return bundle;
    }

    public static AssetBundleCreateRequest LoadFromFileAsync(string path, long offset = 0, long length = -1)
    {
        var request = new AssetBundleCreateRequest();
        BackgroundOperations.Start(() => TryOpen(() => OpenFile(path, offset, length), path), task => request.Finish(Register(task.Result)));
        return request;
    }

    /// <summary>Opens a bundle held in memory (a downloaded one).</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string name = "memory")
    {
        var bundle = TryOpen(() => Open(new MemoryStream(bytes, writable: false), name), name);
        if (bundle is not null) LoadedBundles.Add(bundle);
        return bundle;
    }

    /// <summary>The file names of the bundle's assets.</summary>
    public string[] GetAllAssetNames() => [.. _entries.Keys];

    /// <summary>The names (without extension) of the scenes the bundle holds.</summary>
    public string[] GetAllScenePaths() =>
        [.. _entries.Keys.Where(n => n.EndsWith(SceneManager.SceneExtension, StringComparison.Ordinal)).Select(Path.GetFileNameWithoutExtension)!];

    public bool Contains(string name) => FindEntry(name, typeof(EngineObject)) is not null;

    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>The asset of that file name (with or without extension) decoded as <paramref name="type"/>, or null with an error log.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        try
        {
            return Load(name, type);
        }
        catch (Exception exception) when (exception is InvalidDataException or AssetBundleFormatException or IOException)
        {
            EngineLog.LogError(exception.Message);
            return null;
        }
    }

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        BackgroundOperations.Start(() => LoadAsset(name, type), task => request.Finish(task.Result));
        return request;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        LoadedBundles.Remove(this);
        lock (_archiveLock)
        {
            if (unloadAllLoadedObjects)
                foreach (var asset in _assets.Values) DestroyImmediate(asset);
            _assets.Clear();
            _archive.Dispose();
        }
        IsDestroyed = true;
    }

    /// <summary>A scene in one of the loaded bundles, by name without extension.</summary>
    internal static SceneSource? FindScene(string name)
    {
        foreach (var bundle in LoadedBundles)
        {
            var fileName = name + SceneManager.SceneExtension;
            if (!bundle._entries.ContainsKey(fileName)) continue;
            var text = bundle.LoadAsset<TextAsset>(fileName);
            if (text is not null) return SceneSource.FromText(name, $"{bundle.Name}/{fileName}", text.Text);
        }
        return null;
    }

    internal static bool IsPlainFileName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != ".." && !name.Contains('\0');

    internal override void OnDestroyed() => Unload(unloadAllLoadedObjects: false);

    internal static void UnloadAll()
    {
        foreach (var bundle in LoadedBundles.ToArray()) bundle.Unload(unloadAllLoadedObjects: true);
    }

    private EngineObject? Load(string name, Type type)
    {
        lock (_archiveLock)
        {
            ObjectDisposedException.ThrowIf(IsDestroyed, this);
            var entry = FindEntry(name, type);
            if (entry is null) return null;
            if (_assets.TryGetValue((entry.Name, type), out var cached) && !cached.IsDestroyed) return cached;
            var asset = AssetDecoders.Decode(entry.Name, ReadEntry(entry), type);
            if (asset is not null) _assets[(entry.Name, type)] = asset;
            return asset;
        }
    }

    // The buffer grows with the bytes the entry really yields, up to the length it claims (checked on opening), so a
    // false claim costs no more memory than the true contents.
    private byte[] ReadEntry(ZipArchiveEntry entry)
    {
        var claimed = (int)entry.Length;
        var bytes = new byte[Math.Min(claimed, FirstReadBytes)];
        var filled = 0;
        using var stream = entry.Open();
        while (filled < claimed)
        {
            if (filled == bytes.Length) Array.Resize(ref bytes, (int)Math.Min(claimed, 2L * bytes.Length));
            var read = stream.Read(bytes, filled, bytes.Length - filled);
            if (read == 0) throw new AssetBundleFormatException($"Bundle '{Name}': asset '{entry.Name}' ends after {filled} of the {claimed} bytes it claims.");
            filled += read;
        }
        if (stream.ReadByte() >= 0) throw new AssetBundleFormatException($"Bundle '{Name}': asset '{entry.Name}' is longer than it says.");
        return bytes;
    }

    private ZipArchiveEntry? FindEntry(string name, Type type)
    {
        if (_entries.TryGetValue(name, out var exact)) return exact;
        var extensions = AssetDecoders.ExtensionsFor(type).ToArray();
        return _entries.Values.FirstOrDefault(e =>
            Path.GetFileNameWithoutExtension(e.Name) == name && (type == typeof(EngineObject) || extensions.Contains(Path.GetExtension(e.Name))));
    }

    private static AssetBundle? Register(AssetBundle? bundle)
    {
        if (bundle is not null) LoadedBundles.Add(bundle);
        return bundle;
    }

    private static AssetBundle? TryOpen(Func<AssetBundle> open, string source)
    {
        try
        {
            return open();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException or AssetBundleFormatException or ArgumentException)
        {
            EngineLog.LogError($"Bundle '{source}' could not be loaded: {exception.Message}");
            return null;
        }
    }

    private static AssetBundle OpenFile(string path, long offset, long length)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            // Compared so that no sum can wrap: the offset and length come from the data file's table.
            if (offset < 0 || offset > file.Length || length > file.Length - offset)
                throw new AssetBundleFormatException($"Bundle '{path}': range {offset}+{length} lies outside the file of {file.Length} bytes.");
            if (length < 0) length = file.Length - offset;
            return Open(new RangeStream(file, offset, length), Path.GetFileName(path));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static AssetBundle Open(Stream stream, string name)
    {
        Span<byte> head = stackalloc byte[BundleCipher.Magic.Length];
        var headLength = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        stream.Position = 0;
        if (BundleCipher.IsEncrypted(head[..headLength]))
        {
            if (stream.Length > BundleLimits.MaxExpandedBytes)
                throw new AssetBundleFormatException($"Bundle '{name}' is encrypted and {stream.Length} bytes long, more than {BundleLimits.MaxExpandedBytes}.");
            var encrypted = new byte[stream.Length];
            stream.ReadExactly(encrypted);
            stream.Dispose();
            stream = new MemoryStream(BundleCipher.Decrypt(encrypted, DecryptionKey, name), writable: false);
        }
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
        }
        catch (InvalidDataException exception)
        {
            stream.Dispose();
            throw new AssetBundleFormatException($"Bundle '{name}' is not a bundle archive: {exception.Message}", exception);
        }
        try
        {
            BundleLimits.Check(archive, stream.Length, name);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (!IsPlainFileName(entry.FullName) || !entries.TryAdd(entry.FullName, entry))
                    throw new AssetBundleFormatException($"Bundle '{name}' holds the asset name '{entry.FullName}', which is not a plain file name or is there twice.");
            }
            return new AssetBundle(name, archive, entries);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }
}
