using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// The X display the player's window opens on: the session's own when DISPLAY is set, otherwise an Xvfb server
/// started for the test run and stopped after it.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private const int FirstDisplayNumber = 90;
    private const int LastDisplayNumber = 140;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process? _server;
    private readonly int _number;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        for (var number = FirstDisplayNumber; number <= LastDisplayNumber; number++)
        {
            if (IsTaken(number)) continue;
            _server = StartServer(number);
            _number = number;
            Name = $":{number}";
            return;
        }
        throw new InvalidOperationException($"No free X display between :{FirstDisplayNumber} and :{LastDisplayNumber}.");
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (_server is null || _server.HasExited) return;
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
        // A killed Xvfb cannot remove its lock and socket; left behind, they use up the display numbers.
        File.Delete(LockFile(_number));
        File.Delete(SocketFile(_number));
    }

    private static string LockFile(int number) => $"/tmp/.X{number}-lock";

    private static string SocketFile(int number) => $"/tmp/.X11-unix/X{number}";

    // A lock whose server is gone is stale: Xvfb removes it and takes the display.
    private static bool IsTaken(int number)
    {
        string text;
        try
        {
            text = File.ReadAllText(LockFile(number)).Trim();
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        if (!int.TryParse(text, out var pid)) return true;
        try
        {
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static Process StartServer(int number)
    {
        var start = new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "1280x800x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            throw new InvalidOperationException("The end-to-end tests need Xvfb when no display is set (Debian: apt-get install xvfb).", exception);
        }
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        // Xvfb creates its socket once it accepts clients.
        var socket = SocketFile(number);
        var watch = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited) throw new InvalidOperationException($"Xvfb :{number} exited with code {server.ExitCode}.");
            if (watch.Elapsed > StartTimeout) throw new TimeoutException($"Xvfb :{number} did not come up within {StartTimeout}.");
            Thread.Sleep(50);
        }
        return server;
    }
}
