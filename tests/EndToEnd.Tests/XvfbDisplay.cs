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
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            _server = StartServer(number);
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
        var socket = $"/tmp/.X11-unix/X{number}";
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
