using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the real player in a process of its own with a settings file written into the test's folder.</summary>
public static class PlayerProcess
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    /// <summary>The player's exit code and everything it printed; fails the test when it does not stop in time.</summary>
    public static (int ExitCode, string Output) Run(string folder, string settingsJson, string? display, params string[] options)
    {
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, settingsJson);
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "kestrel-player.dll"), "--settings", settings, .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var player = Process.Start(start)!;
        var stdout = player.StandardOutput.ReadToEndAsync();
        var stderr = player.StandardError.ReadToEndAsync();
        if (!player.WaitForExit(RunTimeout))
        {
            player.Kill(entireProcessTree: true);
            Assert.Fail($"The player did not stop within {RunTimeout}.");
        }
        return (player.ExitCode, stdout.Result + stderr.Result);
    }
}
