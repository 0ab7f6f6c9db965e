using System.Diagnostics;

namespace EndToEnd.Tests.Player;

/// <summary>The services test scene in a headless player process, against the development servers it hosts itself.</summary>
public sealed class ServicesDemoTests : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    // An upper bound only: the automatic run quits the player as soon as it ends.
    private const string FrameLimit = "4800";

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-services-demo-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_automatic_run_logs_in_pays_earns_the_reward_and_reaches_the_receivers()
    {
        var (exitCode, output) = RunPlayer(
            $$"""
            { "developmentMode": true, "persistentDataPath": "data", "scenes": [ "Scenes/ServicesDemoAuto" ],
              "build": {
                "gameServerAddress": "http://127.0.0.1:{{FreePort()}}",
                "idCardServiceAddress": "http://127.0.0.1:{{FreePort()}}",
                "customerServiceAddress": "http://127.0.0.1:{{FreePort()}}",
                "insightReceiverAddress": "http://127.0.0.1:{{FreePort()}}",
                "mishapReceiverAddress": "http://127.0.0.1:{{FreePort()}}",
                "adStandInLoadDelay": 0.2 } }
            """,
            "--headless", "--frames", FrameLimit);

        Assert.True(exitCode == 0, $"The player exited with {exitCode}:\n{output}");
        AssertInOrder(output,
            "Services demo: SDKs initialised: crash reporting, ads, analytics, channel",
            "Services demo: logged in as relay_player",
            "Services demo: paid, channel order RL",
            "Services demo: reward earned",
            "Services demo: the ad was closed",
            "Services demo: the analytics receiver has services_demo_track #1",
            "Services demo: the crash receiver has the forced report",
            "Services demo: identity confirmed (code 0)",
            "Services demo: all done");

        var analytics = ListReceiver("analytics", "analytics.db");
        Assert.Contains("services_demo_track", analytics);
        Assert.Contains("\"button\":\"track\",\"count\":1", analytics);
        Assert.Contains("channel_id", analytics);
        var crashes = ListReceiver("crashes", "crashes.db");
        Assert.Contains("manual  Exception", crashes);
        Assert.Contains("Services demo: forced crash report", crashes);
    }

    private static void AssertInOrder(string output, params string[] lines)
    {
        var from = 0;
        foreach (var line in lines)
        {
            var at = output.IndexOf(line, from, StringComparison.Ordinal);
            Assert.True(at >= 0, $"The player did not log \"{line}\" (after the lines before it):\n{output}");
            from = at + line.Length;
        }
    }

    /// <summary>What the receiver's own list command prints for the database the player's receiver stored into.</summary>
    private string ListReceiver(string kind, string databaseName)
    {
        var database = Path.Combine(_folder, "data", "receivers", databaseName);
        var (exitCode, output) = Run("kestrel-server.dll", [kind, "list", "--db", database]);
        Assert.True(exitCode == 0, $"{kind} list exited with {exitCode}:\n{output}");
        return output;
    }

    private (int ExitCode, string Output) RunPlayer(string settingsJson, params string[] options)
    {
        var settings = Path.Combine(_folder, "player.json");
        File.WriteAllText(settings, settingsJson);
        return Run("kestrel-player.dll", ["--settings", settings, .. options]);
    }

    private (int ExitCode, string Output) Run(string assembly, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, assembly), .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{assembly} did not stop within {RunTimeout}.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
