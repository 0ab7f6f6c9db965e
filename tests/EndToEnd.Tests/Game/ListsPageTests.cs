using System.Globalization;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The hot-fix game's leaderboard of 10,000 rows, scrolled in the real player with the mouse wheel and a drag: the
/// rows it shows move on while only a handful of rows exist. Its picture stays under the test output's
/// "screenshots/lists".
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class ListsPageTests : IDisposable
{
    private const string Board = "ListsPage/card/leaderboard/board/viewport";
    private const string Shown = @"Leaderboard shows rows (?<first>\d+)-(?<last>\d+) of 10000 \((?<made>\d+) rows made\)";

    // The rows a view of the board shows, the rows kept beyond its edges, and a few in the pools.
    private const int Handful = 24;

    private static readonly string Gallery = Path.Combine(AppContext.BaseDirectory, "screenshots", "lists");

    // The table's language follows the device's, which a desktop process takes from its locale.
    private static readonly Dictionary<string, string> ChineseLocale = new() { ["LANG"] = "zh_CN.UTF-8", ["LC_ALL"] = "zh_CN.UTF-8" };

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-lists-").FullName;

    public ListsPageTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_leaderboard_with_a_handful_of_rows()
    {
        using var player = Start(1280, 720);
        AcceptPrivacy(player);
        ClickStart(player);
        player.WaitForLine("Game scene loaded: Login.engine");

        player.Click("GameWindow/listsBtn");
        // The board reports its first rows as it is built, before the page says it is open.
        var (first, _) = WaitForRows(player, atLeast: 0);
        Assert.Equal(0, first);
        player.WaitForLine("Lists page opened");

        player.Wheel(Board, 10);
        var (afterWheel, _) = WaitForRows(player, atLeast: 1);

        player.Drag(Board, (0.5f, 0.9f), (0.5f, 0.1f), Shown);
        var (afterDrag, _) = WaitForRows(player, atLeast: afterWheel + 3);
        player.SaveScreenshot(Path.Combine(Gallery, "leaderboard.png"));

        player.Click("ListsPage/card/leaderboard/jumpBtn");
        player.WaitForLine("Leaderboard jumped to rank 4321");
        Assert.True(afterDrag > afterWheel);
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
    }

    // Waits for the board to report a first shown row of at least atLeast; every report on the way shows a view's
    // worth of rows with only a handful made.
    private static (int First, int Last) WaitForRows(RunningPlayer player, int atLeast)
    {
        while (true)
        {
            var report = player.WaitForLine(Shown);
            var first = Number(report, "first");
            var last = Number(report, "last");
            Assert.InRange(last - first, 1, Handful);
            Assert.InRange(Number(report, "made"), last - first + 1, Handful);
            if (first >= atLeast) return (first, last);
        }
    }

    private static int Number(Match report, string group) => int.Parse(report.Groups[group].Value, CultureInfo.InvariantCulture);

    private RunningPlayer Start(int width, int height) => RunningPlayer.Start(_folder,
        $$"""
        { "window": { "width": {{width}}, "height": {{height}}, "title": "Kestrel lists test" },
          "developmentMode": true, "persistentDataPath": "data", "streamingAssetsPath": "streaming",
          "internetReachability": "ReachableViaLocalAreaNetwork", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}",
                     "contentServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}/DLC/" } }
        """,
        _display.Name, ChineseLocale);
}
