using System.Text.RegularExpressions;
using Engine;
using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The hot-fix game's AR screen in the real player: from the game window's "Play in AR" the scan of the tracker
/// stand-in finds the floor once the phone moves forward (two wheel notches), a click on the floor places the toy,
/// and the photo button saves a PNG holding both the toy and the overlay. Its pictures, scanning and placed, stay under
/// the test output's "screenshots/ar".
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class ArPageTests : IDisposable
{
    private const float DesignWidth = 1920;
    private const float DesignHeight = 1080;

    private static readonly string Gallery = Path.Combine(AppContext.BaseDirectory, "screenshots", "ar");

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-ar-").FullName;

    public ArPageTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("zh", 1280, 720)]
    [InlineData("zh", 1920, 1080)]
    [InlineData("en", 1280, 720)]
    [InlineData("en", 960, 540)]
    public void A_player_scans_places_the_toy_and_takes_a_photo_with_the_overlay(string language, int width, int height)
    {
        using var player = RunningPlayer.Start(_folder, Settings("Kestrel AR test", width, height), _display.Name, "--language", language);
        AcceptPrivacy(player);
        ClickStart(player);
        player.WaitForLine("Game scene loaded: Login.engine");
        player.Click("GameWindow/arBtn");
        player.WaitForLine("AR scene ready");
        Assert.True(player.HasPrinted("AR guide: ar.scan"), player.Output);

        // The floor is found once the phone has moved: two notches forward.
        player.Wheel("ArWindow/backBtn", 2);
        player.WaitForLine("AR guide: ar.tap");
        player.SaveScreenshot(Path.Combine(Gallery, $"{language}-{width}x{height}-scanning.png"));

        // The floor a little below the screen's middle, above the row of modes.
        player.ClickAt("ArWindow/midAirBtn", (0.5f, -4f));
        player.WaitForLine("AR toy placed");
        player.WaitForLine("AR guide: ar.placed");
        player.SaveScreenshot(Path.Combine(Gallery, $"{language}-{width}x{height}-placed.png"));

        player.Click("ArWindow/shotBtn");
        var photo = player.WaitForLine("AR photo saved: (?<file>.+)$").Groups["file"].Value;
        var picture = ImageConversion.LoadPng(File.ReadAllBytes(photo));
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // The overlay: the guidance pill's dark glass at the top centre, over the light wall, and the shutter's
        // orange at the bottom right.
        var guide = At(picture, 960, 48);
        Assert.True(guide.R + guide.G + guide.B < 330, $"guide {guide}");
        var shutter = At(picture, 1798, 908);
        Assert.True(shutter.R > 200 && shutter.G is > 100 and < 180 && shutter.B < 130, $"shutter {shutter}");
        // The toy round the place clicked (design 960, 614): the warm colours of the kestrel, the coin and the ring.
        Assert.InRange(WarmPixels(picture, 760, 440, 1160, 760), 200, int.MaxValue);
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\] (?!Invalid hit test result)"), player.Output);
    }

    private static Color At(Texture2D picture, float designX, float designY) =>
        picture.GetPixel((int)(designX / DesignWidth * picture.Width), (int)(designY / DesignHeight * picture.Height));

    private static int WarmPixels(Texture2D picture, float left, float top, float right, float bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y += 4)
        {
            for (var x = left; x < right; x += 4)
            {
                var c = At(picture, x, y);
                if (c.R > 200 && c.G is > 110 and < 200 && c.B < 110) count++;
            }
        }
        return count;
    }
}
