using System.Text;

namespace Engine;

/// <summary>
/// Writes entries to a log file, flushed after each entry so a crash loses nothing. The file of the previous run
/// is kept beside it with "-prev" added to its name. Thread-safe; entries arriving after disposal are dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string PreviousSuffix = "-prev";

    private readonly StreamWriter _writer;
    private readonly Lock _writeLock = new();
    private bool _disposed;

    /// <summary>Full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Opens <paramref name="filePath"/> for this run, moving an existing file to its "-prev" name first.</summary>
    public FileLogSink(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (File.Exists(FilePath)) File.Move(FilePath, PreviousPath(FilePath), overwrite: true);
        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    /// <summary>Where the previous run's file of <paramref name="filePath"/> is kept ("Player.log" → "Player-prev.log").</summary>
    public static string PreviousPath(string filePath) =>
        Path.Combine(Path.GetDirectoryName(filePath)!,
            Path.GetFileNameWithoutExtension(filePath) + PreviousSuffix + Path.GetExtension(filePath));

    public void Write(LogLevel level, string message)
    {
        lock (_writeLock)
        {
            // Another thread may still hold this sink from a snapshot taken before it was removed.
            if (_disposed) return;
            _writer.WriteLine(LogEntryFormat.Format(level, message));
        }
    }

    public void Dispose()
    {
        lock (_writeLock)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
