/*
 * Checks the console and file log sinks, first on their own and then as the default pair that
 * EngineLog installs. The sink tests write to string writers or to files in a temporary folder and
 * compare the exact lines. The default-sink tests first point the persistent data path into that
 * folder with Application.Initialize, since the log file's place follows from it, and capture the
 * console while they log. Dispose undoes the static engine state after each test.
 */
using Engine.Tests.Platform;

namespace Engine.Tests.Diagnostics;

public sealed class LogSinkTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose()
    {
        // Default sinks go before the folder, as their log file lies inside it and an open file
        // can block the deletion on some systems.
        EngineLog.RemoveDefaultSinks();
        Application.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Console_sink_sends_information_to_output_and_the_rest_to_error_with_tags_unchanged()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = new ConsoleLogSink(output, error);

        // Information is written bare, while the other two levels carry their name in brackets and
        // go to the error writer.
        sink.Write(LogLevel.Information, "<color=#00ff00>ok</color>");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Exception, "System.Exception: boom");

        Assert.Equal("<color=#00ff00>ok</color>" + Environment.NewLine, output.ToString());
        Assert.Equal($"[Warning] careful{Environment.NewLine}[Exception] System.Exception: boom{Environment.NewLine}", error.ToString());
    }

    [Fact]
    public void File_sink_keeps_the_previous_run_and_every_entry_is_on_disk_at_once()
    {
        var path = _folder.File(EngineLog.LogFileName);
        // This content has to turn up in Player-prev.log once the sink is opened on the same path.
        File.WriteAllText(path, "last run\n");

        using var sink = new FileLogSink(path);
        sink.Write(LogLevel.Information, "更新完成");
        sink.Write(LogLevel.Error, "<b>bad</b>");

        // Read while the sink is still open, as after a crash.
        Assert.Equal(["更新完成", "[Error] <b>bad</b>"], ReadLines(path));
        Assert.Equal("last run\n", File.ReadAllText(_folder.File("Player-prev.log")));
    }

    [Fact]
    public void File_sink_takes_entries_from_many_threads_whole_and_drops_them_after_disposal()
    {
        const int Count = 500;
        var path = _folder.File("threads.log");
        var sink = new FileLogSink(path);

        // Threads finish in no fixed order, so both sides are sorted below; a torn or lost entry
        // would still show as a differing line or count.
        Parallel.For(0, Count, i => sink.Write(LogLevel.Information, $"entry {i} of many threads"));
        sink.Dispose();
        // A write after disposal must neither throw nor add a 501st line.
        sink.Write(LogLevel.Information, "too late");

        var lines = ReadLines(path);
        Assert.Equal(Count, lines.Length);
        Assert.Equal(Enumerable.Range(0, Count).Select(i => $"entry {i} of many threads").Order(), lines.Order());
    }

    [Fact]
    public void Default_sinks_write_player_log_in_the_persistent_data_folder()
    {
        Application.Initialize(new ApplicationOptions { PersistentDataPath = _folder.File("data") });
        var console = RedirectConsole(() =>
        {
            EngineLog.UseDefaultSinks();
            EngineLog.Log("first run");
            // Installing the sinks again starts a new log: the file holding "first run" becomes
            // the previous one, and the current file has just the warning.
            EngineLog.UseDefaultSinks();
            EngineLog.LogWarning("second run");
        });

        Assert.Equal(["[Warning] second run"], ReadLines(_folder.File(Path.Combine("data", EngineLog.LogFileName))));
        Assert.Equal(["first run"], ReadLines(_folder.File(Path.Combine("data", "Player-prev.log"))));
        Assert.Contains("first run", console);
    }

    [Fact]
    public void Without_a_writable_log_folder_the_console_still_logs_and_says_why()
    {
        var notAFolder = _folder.File("occupied");
        // A plain file stands where the data folder should be, so no log file can be created
        // beneath it.
        File.WriteAllText(notAFolder, "");
        Application.Initialize(new ApplicationOptions { PersistentDataPath = notAFolder });

        var console = RedirectConsole(() =>
        {
            EngineLog.UseDefaultSinks();
            EngineLog.Log("still here");
        });

        Assert.Contains(Path.Combine(notAFolder, EngineLog.LogFileName), console);
        Assert.Contains("still here", console);
    }

    private static string[] ReadLines(string path)
    {
        // Sharing has to allow writing, because a sink may still hold the file open for writing
        // and a stricter share mode would make this open fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')).ToArray();
    }

    private static string RedirectConsole(Action action)
    {
        // The console writers are shared by the whole process, so they are saved here and restored
        // in the finally block even if the action throws.
        var (output, error) = (Console.Out, Console.Error);
        var captured = new StringWriter();
        Console.SetOut(captured);
        Console.SetError(captured);
        try
        {
            action();
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }
        return captured.ToString();
    }
}
