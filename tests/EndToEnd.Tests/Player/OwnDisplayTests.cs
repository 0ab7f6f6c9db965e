namespace EndToEnd.Tests.Player;

/// <summary>
/// The player on an X server it has to itself, as under xvfb-run. Such a server resets whenever its last client
/// leaves and drops the connections that arrive meanwhile, so a start that lets go of the display just before its
/// window connects loses the window now and then (more often on a loaded machine). Several starts in a row give the
/// race its chances.
/// </summary>
public sealed class OwnDisplayTests : IDisposable
{
    private const int Starts = 12;

    private readonly XvfbDisplay _display = XvfbDisplay.StartOwn();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-own-display-").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_player_opens_its_window_at_every_start()
    {
        for (var start = 1; start <= Starts; start++)
        {
            var (exitCode, output) = PlayerProcess.Run(_folder,
                """
                { "window": { "width": 320, "height": 180, "title": "Kestrel own display" },
                  "persistentDataPath": "data", "scenes": [ "Scenes/Demo" ] }
                """,
                _display.Name, "--frames", "1");
            Assert.True(exitCode == 0, $"Start {start} of {Starts}: the player exited with {exitCode}:\n{output}");
        }
    }
}
