using Engine;
using Json;

namespace Sdk.Mishap;

/// <summary>
/// Reports waiting for upload, one JSON file each in a folder, written through a temporary file and a rename and
/// flushed to disk, so a report saved before a crash survives it. Keeps at most <see cref="MaxStoredReports"/>,
/// dropping the oldest. Thread-safe.
/// </summary>
public sealed class MishapReportStore
{
    /// <summary>Most reports kept waiting; an error loop must not fill the disk.</summary>
    public const int MaxStoredReports = 100;

    private const string Extension = ".json";
    private const string TemporaryExtension = ".tmp";

    private readonly Lock _lock = new();

    public MishapReportStore(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Stores the report; it is on disk when this returns.</summary>
    public void Save(MishapReport report)
    {
        lock (_lock)
        {
            Directory.CreateDirectory(Folder);
            var path = PathOf(report.id);
            var temporary = path + TemporaryExtension;
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            using (var writer = new StreamWriter(file))
            {
                writer.Write(JsonMapper.ToJson(report));
                writer.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            DropOldest();
        }
    }

    /// <summary>Stored report files, oldest first (by their ids).</summary>
    public IReadOnlyList<string> Pending()
    {
        lock (_lock) return PendingFiles();
    }

    /// <summary>The report's JSON text, or null when the file is not a report (it is then moved aside with a
    /// warning, so it does not block the others).</summary>
    public string? Read(string path)
    {
        lock (_lock)
        {
            if (!File.Exists(path)) return null;
            var json = File.ReadAllText(path);
            try
            {
                if (JsonMapper.ToObject<MishapReport>(json) is { id.Length: > 0 }) return json;
            }
            catch (JsonMapperException exception)
            {
                EngineLog.LogWarning($"[Mishap] Stored report '{path}' is unreadable ({exception.Message}); moved aside.");
            }
            File.Move(path, path + ".broken", overwrite: true);
            return null;
        }
    }

    public void Delete(string path)
    {
        lock (_lock) File.Delete(path);
    }

    private string PathOf(string id) => Path.Combine(Folder, id + Extension);

    private string[] PendingFiles() =>
        !Directory.Exists(Folder)
            ? []
            // Report ids begin with their time stamp, so names sort oldest first.
            : [.. Directory.GetFiles(Folder, "*" + Extension).Order(StringComparer.Ordinal)];

    private void DropOldest()
    {
        var files = PendingFiles();
        for (var i = 0; i < files.Length - MaxStoredReports; i++) File.Delete(files[i]);
    }
}
