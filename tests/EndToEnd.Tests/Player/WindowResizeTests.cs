using System.Globalization;
using Engine;
using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The player's window resized while it runs, wide, portrait and back, on the privacy dialog, the update window and in
/// the game: each picture fills the new size with no black left, the dialog stays in the middle and the start button
/// in the window. The pictures stay under the test
/// output's "screenshots/resize" for people to look at.
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class WindowResizeTests : IDisposable
{
    private const string Title = "Kestrel resize test";
    private const int ScreenshotTries = 20;
    // Black that shows through where nothing is drawn; the launcher and the game draw nothing this dark on purpose.
    private const int Black = 8;
    private const double MostBlack = 0.005;

    private static readonly (int Width, int Height)[] Sizes = [(1600, 500), (800, 1280), (1920, 1080)];

    private static readonly string Gallery = Path.Combine(AppContext.BaseDirectory, "screenshots", "resize");

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-resize-").FullName;

    public WindowResizeTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_launcher_and_the_game_fill_the_window_at_every_size_it_is_given()
    {
        using var player = RunningPlayer.Start(_folder, Settings(Title), _display.Name, "--language", "en");
        using var sizer = new XWindowSizer(_display.Name);

        player.WaitForLine("Touchable PrivacyAgreementDialog/identityBtn: centre");
        foreach (var (width, height) in Sizes)
        {
            Picture(player, sizer, "privacy", width, height);
            // The agree button sits right of the middle, in the dialog's lower half, whatever the aspect.
            var (x, y) = NextReport(player, "PrivacyAgreementDialog/identityBtn");
            Assert.InRange(x, width / 2, width * 3 / 4);
            Assert.InRange(y, height / 2, height * 5 / 6);
        }
        player.Click("PrivacyAgreementDialog/identityBtn");
        CloseNotice(player);
        player.WaitForLine("Touchable LoginWindow/startBtn: centre");
        foreach (var (width, height) in Sizes)
        {
            Picture(player, sizer, "launcher", width, height);
            // Beside the character in landscape, under it in portrait: the start button stays in the window.
            var (x, y) = NextReport(player, "LoginWindow/startBtn");
            Assert.InRange(x, 0, width);
            Assert.InRange(y, 0, height);
        }
        player.Click("LoginWindow/startBtn");
        player.WaitForLine("Game scene loaded: Login.engine");
        player.WaitForLine("Touchable GameWindow/settingsBtn: centre");
        foreach (var (width, height) in Sizes) Picture(player, sizer, "game", width, height);
        player.Terminate();

        Assert.Equal(0, player.WaitForExit());
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
    }

    // Where the player reports the object once it has settled after the last resize.
    private static (int X, int Y) NextReport(RunningPlayer player, string path)
    {
        var report = player.WaitForLine($@"Touchable {path}: centre (?<x>\d+),(?<y>\d+)");
        return (int.Parse(report.Groups["x"].Value, CultureInfo.InvariantCulture), int.Parse(report.Groups["y"].Value, CultureInfo.InvariantCulture));
    }

    // Resizes the window, takes pictures until one has the new size, keeps it and checks it has no black left.
    private static void Picture(RunningPlayer player, XWindowSizer sizer, string scene, int width, int height)
    {
        sizer.Resize(Title, width, height);
        var file = Path.Combine(Gallery, $"{scene}-{width}x{height}.png");
        for (var attempt = 0; attempt < ScreenshotTries; attempt++)
        {
            player.SaveScreenshot(file);
            var image = ImageConversion.LoadPng(File.ReadAllBytes(file));
            if ((image.Width, image.Height) != (width, height)) continue;
            Assert.True(BlackShare(image) <= MostBlack, $"{file} is {BlackShare(image):P1} black.");
            return;
        }
        Assert.Fail($"The player drew no frame of {width}x{height}; the last picture is {file}.");
    }

    private static double BlackShare(Texture2D image)
    {
        var black = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.R < Black && c.G < Black && c.B < Black) black++;
            }
        return (double)black / (image.Width * image.Height);
    }
}
