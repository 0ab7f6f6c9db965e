using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>Runs the real player, or another program of the build, in a process of its own from the test's folder.</summary>
public static class PlayerProcess
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    /// <summary>The player with a settings file written into <paramref name="folder"/>: its exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(string folder, string settingsJson, string? display, params string[] options)
    {
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, settingsJson);
        return RunAssembly(folder, "kestrel-player.dll", ["--settings", settings, .. options], display);
    }

    /// <summary>A program of the build by its assembly file; fails the test when it does not stop in time.</summary>
    public static (int ExitCode, string Output) RunAssembly(string folder, string assembly, IEnumerable<string> arguments, string? display = null)
    {
        using var process = Process.Start(StartInfo(folder, assembly, arguments, display))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{assembly} did not stop within {RunTimeout}.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>How to start a program of the build from <paramref name="folder"/> with its output redirected, on <paramref name="display"/> if given.</summary>
    public static ProcessStartInfo StartInfo(string folder, string assembly, IEnumerable<string> arguments, string? display)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, assembly), .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (display is not null) start.Environment["DISPLAY"] = display;
        return start;
    }

    /// <summary>A loopback port nothing listens on right now, for a development server of the run.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
