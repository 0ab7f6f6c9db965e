/*
 * Runs the real player in a process of its own and judges it by what it leaves behind: exit code,
 * printed output, a screenshot and a log file. Both tests go through RunPlayerWith, which has the
 * settings written into this test's temporary folder and passes on the name of the shared X
 * display; RunPlayer only adds fixed window settings. The relative data path ends up in that
 * folder too, so Dispose removes it with the rest.
 */
using Engine;

namespace EndToEnd.Tests.Player;

[Collection(XDisplayCollection.Name)]
public sealed class PlayerWindowTests : IDisposable
{
    private static readonly Color Backdrop = Color.FromHex("#1d2b3a");

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-player-").FullName;

    public PlayerWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_player_opens_a_window_and_draws_the_first_scene()
    {
        var screenshot = Path.Combine(AppContext.BaseDirectory, "screenshots", "player-window.png");
        // The picture lies under the test output, which outlives a run, so a stale one could
        // satisfy the checks below even if the player drew nothing.
        if (File.Exists(screenshot)) File.Delete(screenshot);

        var (exitCode, output) = RunPlayer("--frames", "20", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"The player exited with {exitCode}:\n{output}");
        var image = ImageConversion.LoadPng(File.ReadAllBytes(screenshot));
        Assert.Equal((960, 540), (image.Width, image.Height));
        // Pixels is a lazy iterator; the list saves walking the image again for each check.
        var pixels = Pixels(image).ToList();
        // The backdrop must be the most frequent of the 518,400 pixel values (960 x 540), ahead of
        // text and spinner.
        var commonest = pixels.GroupBy(p => p).MaxBy(g => g.Count())!.Key;
        Assert.Equal(Backdrop, commonest);
        Assert.Contains(pixels, p => p.R > 200 && p.G > 200 && p.B > 200);           // the greeting's white text
        Assert.Contains(pixels, p => p.R > 200 && p.G is > 140 and < 200 && p.B < 110); // the spinner's orange dots
        Assert.True(File.Exists(Path.Combine(_folder, "data", EngineLog.LogFileName)), "The player wrote no log file.");
    }

    [Fact]
    public void In_development_mode_the_player_hosts_the_game_server_when_nothing_answers()
    {
        // FreePort closes its listener before it returns, so the player finds nobody answering
        // here and has to host the server itself.
        var port = PlayerProcess.FreePort();
        var (exitCode, output) = RunPlayerWith(
            $$"""
            { "developmentMode": true, "persistentDataPath": "data", "scenes": [ "Scenes/Demo" ],
              "build": { "gameServerAddress": "http://127.0.0.1:{{port}}" } }
            """,
            "--headless", "--frames", "300");

        Assert.True(exitCode == 0, $"The player exited with {exitCode}:\n{output}");
        Assert.Contains($"Development game server on http://127.0.0.1:{port}", output);
        Assert.Contains("Server info: 3 notices", output);
    }


    private (int ExitCode, string Output) RunPlayer(params string[] options) => RunPlayerWith(
        """
        { "window": { "width": 960, "height": 540, "title": "Kestrel test" },
          "persistentDataPath": "data", "targetFrameRate": 60, "scenes": [ "Scenes/Demo" ] }
        """,
        options);

    private (int ExitCode, string Output) RunPlayerWith(string settingsJson, params string[] options) =>
        PlayerProcess.Run(_folder, settingsJson, _display.Name, options);

    private static IEnumerable<Color> Pixels(Texture2D image)
    {
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                yield return image.GetPixel(x, y);
    }
}
