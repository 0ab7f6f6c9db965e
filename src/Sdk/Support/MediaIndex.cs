using System.Text.Json;
using Engine;

namespace Sdk.Support;

/// <summary>
/// The media index of a folder: a JSON file listing the pictures the scanner was asked about, one entry per file name.
/// Rewritten through a temporary file and a rename, so a crash leaves the old index or the new one. Thread-safe
/// within the process.
/// </summary>
public static class MediaIndex
{
    /// <summary>Name of the index file inside the indexed folder.</summary>
    public const string FileName = "media-index.json";

    private const string UnknownType = "application/octet-stream";

    private static readonly Lock Gate = new();
    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };
    private static readonly (byte[] Magic, string Type)[] Signatures =
    [
        ([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], "image/png"),
        ([0xFF, 0xD8, 0xFF], "image/jpeg"),
    ];

    private static readonly int LongestSignature = Signatures.Max(s => s.Magic.Length);

    /// <summary>The entries of the index in <paramref name="folder"/>; empty when it has none. Throws
    /// <see cref="InvalidDataException"/> naming the file when the index does not read.</summary>
    public static IReadOnlyList<MediaIndexEntry> Read(string folder)
    {
        lock (Gate) return Load(Path.Combine(Path.GetFullPath(folder), FileName)).Files;
    }

    /// <summary>Adds or refreshes the entry of the file at <paramref name="path"/>; a missing file is logged and
    /// skipped.</summary>
    public static void Record(string path)
    {
        var file = new FileInfo(Path.GetFullPath(path));
        if (!file.Exists)
        {
            EngineLog.LogWarning($"[Support] Media scanner: {file.FullName} does not exist; nothing indexed.");
            return;
        }
        var entry = new MediaIndexEntry(file.Name, file.Length, file.LastWriteTimeUtc, TypeOf(file.FullName));
        var indexPath = Path.Combine(file.DirectoryName!, FileName);
        lock (Gate)
        {
            var index = Load(indexPath);
            index.Files.RemoveAll(e => e.Name == entry.Name);
            index.Files.Add(entry);
            Save(indexPath, index);
        }
        EngineLog.Log($"[Support] Media scanner indexed {file.FullName} ({entry.MimeType}).");
    }

    private static MediaIndexFile Load(string indexPath)
    {
        if (!File.Exists(indexPath)) return new MediaIndexFile([]);
        try
        {
            var index = JsonSerializer.Deserialize<MediaIndexFile>(File.ReadAllText(indexPath), Options);
            if (index?.Files is null || index.Files.Any(e => e is null || string.IsNullOrEmpty(e.Name)))
                throw new InvalidDataException($"Media index {indexPath} has no valid \"files\" list.");
            return index;
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Media index {indexPath} does not read: {exception.Message}", exception);
        }
    }

    private static void Save(string indexPath, MediaIndexFile index)
    {
        var temporary = indexPath + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(index, Options));
        File.Move(temporary, indexPath, overwrite: true);
    }

    private static string TypeOf(string path)
    {
        var head = new byte[LongestSignature];
        int read;
        using (var stream = File.OpenRead(path)) read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return Signatures.FirstOrDefault(s => head.AsSpan(0, read).StartsWith(s.Magic)).Type ?? UnknownType;
    }
}
