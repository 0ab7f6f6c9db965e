using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The X display the player's window opens on: the session's own when DISPLAY is set, otherwise an Xvfb server
/// started for the test run and stopped after it. Xvfb picks a free display itself and reports it, so runs side by
/// side, or the lock files of servers that died, never get in the way.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private const int SignalTerminate = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly Process? _server;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        (_server, Name) = StartServer();
    }

    private XvfbDisplay((Process Server, string Name) started) => (_server, Name) = started;

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>An Xvfb server of the caller's own, as xvfb-run starts one: no other client keeps it from resetting when its last one leaves.</summary>
    public static XvfbDisplay StartOwn() => new(StartServer());

    public void Dispose()
    {
        if (_server is null) return;
        // A terminated Xvfb removes its lock file and socket; a killed one would leave them behind.
        if (!_server.HasExited && kill(_server.Id, SignalTerminate) == 0) _server.WaitForExit(StopTimeout);
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private static (Process, string) StartServer()
    {
        // A screen that holds a 1920 x 1080 window whole. -displayfd 1: Xvfb chooses a free display and writes its number to standard output once it accepts clients.
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "2560x1440x24", "-nolisten", "tcp"])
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
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
        {
            if (!server.HasExited) server.Kill();
            throw new TimeoutException($"Xvfb did not report a display within {StartTimeout}.");
        }
        return (server, $":{number}");
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
