/*
 * Lets a scene that drives itself go through login, payment, an ad and the reports, then checks
 * the result from two sides. The player's log must show the steps in order, and the receivers'
 * databases must hold what was sent. The databases lie in the test's temporary folder and are read
 * by a second program, kestrel-server.dll, after the player has exited.
 */
namespace EndToEnd.Tests.Player;

/// <summary>The services test scene in a headless player process, against the development servers it hosts itself.</summary>
public sealed class ServicesDemoTests : IDisposable
{
    // An upper bound only: the automatic run quits the player as soon as it ends.
    private const string FrameLimit = "4800";

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-services-demo-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_automatic_run_logs_in_pays_earns_the_reward_and_reaches_the_receivers()
    {
        // Each service gets a port from its own FreePort call, because the player hosts them side
        // by side. No display name is passed, as the run is headless.
        var (exitCode, output) = PlayerProcess.Run(_folder, 
            $$"""
            { "developmentMode": true, "persistentDataPath": "data", "scenes": [ "Scenes/ServicesDemoAuto" ],
              "build": {
                "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                "idCardServiceAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                "customerServiceAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                "insightReceiverAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                "mishapReceiverAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                "adStandInLoadDelay": 0.2 } }
            """,
            null, "--headless", "--frames", FrameLimit);

        Assert.True(exitCode == 0, $"The player exited with {exitCode}:\n{output}");
        // Run returns standard output followed by standard error, so this order is meaningful only
        // for lines written to the same stream.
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

        // Run has waited for the player to exit, so the list command reads what was really stored
        // on disk, not what a live receiver still holds in memory.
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
            // The next search starts behind this match: a line of 30 characters found at 100 moves
            // the start to 130, so an earlier occurrence does not count and a line listed twice
            // must be logged twice.
            from = at + line.Length;
        }
    }

    /// <summary>What the receiver's own list command prints for the database the player's receiver stored into.</summary>
    private string ListReceiver(string kind, string databaseName)
    {
        // The path follows from the "data" folder in the settings above; the two have to change
        // together.
        var database = Path.Combine(_folder, "data", "receivers", databaseName);
        var (exitCode, output) = PlayerProcess.RunAssembly(_folder, "kestrel-server.dll", [kind, "list", "--db", database]);
        Assert.True(exitCode == 0, $"{kind} list exited with {exitCode}:\n{output}");
        return output;
    }
}
