/*
 * Runs the player once for each language and window size with --gallery, then judges the pictures
 * that run left on disk. A case first deletes its own old pictures, and it opens the new ones only
 * after the exit code and output have passed. Each picture must exist, match the window's size and
 * hold enough colours before the golden comparison starts. The cases share the gallery folder,
 * while the player's data folder is temporary and goes in Dispose.
 */
using Engine;

namespace EndToEnd.Tests.Launcher;

/// <summary>
/// Every launcher window, pictured by the real player in both languages at three window sizes. The pictures stay under
/// the test output's "screenshots/launcher" for people to look at; the text-heavy ones without animation are compared with the
/// committed goldens (Goldens/, refreshed with KESTREL_REFRESH_GOLDENS=1, see CONTRIBUTING.md).
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class LauncherGalleryTests : IDisposable
{
    /// <summary>
    /// Exclusive lower bound on the sampled colours: 50 still counts as blank, 51 passes.
    /// </summary>
    private const int FewestColours = 50;

    private static readonly string[] Pictures =
    [
        "health-notice", "privacy-dialog", "privacy-content-terms", "privacy-content-privacy", "notice-board", "update-window",
        "age-hint", "message-box", "message-box-single", "exit-confirm", "update-window-updating", "click-effect",
    ];

    /// <summary>
    /// Each name must also stand in Pictures, since only those files are deleted beforehand and
    /// checked for existence and size.
    /// </summary>
    private static readonly string[] GoldenPictures = ["health-notice", "privacy-dialog"];

    private static readonly string Gallery = Path.Combine(AppContext.BaseDirectory, "screenshots", "launcher");

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-gallery-").FullName;

    public LauncherGalleryTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("ChineseSimplified", "zh", 960, 540)]
    [InlineData("English", "en", 960, 540)]
    [InlineData("ChineseSimplified", "zh", 1280, 720)]
    [InlineData("English", "en", 1280, 720)]
    [InlineData("ChineseSimplified", "zh", 1920, 1080)]
    [InlineData("English", "en", 1920, 1080)]
    public void The_player_pictures_every_launcher_window(string language, string branch, int width, int height)
    {
        // The player is given only the folder, so these names must match the ones it writes, such
        // as zh-960x540-health-notice.png.
        var files = Pictures.Select(name => Path.Combine(Gallery, $"{branch}-{width}x{height}-{name}.png")).ToList();
        // Must come before the deletes: File.Delete accepts a missing file but throws when the
        // folder is missing.
        Directory.CreateDirectory(Gallery);
        files.ForEach(File.Delete);

        var (exitCode, output) = PlayerProcess.Run(_folder,
            $$"""
            { "window": { "width": {{width}}, "height": {{height}}, "title": "Kestrel gallery" }, "developmentMode": true,
              "persistentDataPath": "data", "systemLanguage": "{{language}}", "scenes": [ "Scenes/Launcher" ],
              "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}" } }
            """,
            _display.Name, "--gallery", Gallery);

        Assert.True(exitCode == 0, $"The player exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        Assert.DoesNotContain("[Error]", output);
        foreach (var file in files)
        {
            Assert.True(File.Exists(file), $"No picture {file}:\n{output}");
            var image = ImageConversion.LoadPng(File.ReadAllBytes(file));
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.True(Colours(image) > FewestColours, $"{file} looks blank.");
        }
        foreach (var name in GoldenPictures) Goldens.Check($"{branch}-{width}x{height}-{name}.png", Path.Combine(Gallery, $"{branch}-{width}x{height}-{name}.png"));
    }

    /// <summary>
    /// Counts distinct colours on every second column and row, a quarter of the pixels: 480 x 270
    /// samples for a 960 x 540 picture.
    /// </summary>
    private static int Colours(Texture2D image)
    {
        var seen = new HashSet<Color>();
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
                seen.Add(image.GetPixel(x, y));
        return seen.Count;
    }
}
