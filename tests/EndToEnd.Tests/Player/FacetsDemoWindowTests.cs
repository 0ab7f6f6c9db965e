/*
 * Starts the player on the facets demo scene, has it save a screenshot and judges the drawing by
 * counting pixels instead of comparing it with a stored picture. RunDemo writes the settings and
 * runs the player to its exit; Pixels then feeds both the colour count of the whole window and the
 * ink count of the heading.
 */
using Engine;

namespace EndToEnd.Tests.Player;

[Collection(XDisplayCollection.Name)]
public sealed class FacetsDemoWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    /// <summary>
    /// The colours are matched exactly, so a blended edge pixel counts towards none of them.
    /// </summary>
    private static readonly Color Mist = Color.FromHex("#EEF2F7");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");
    private static readonly Color Primary = Color.FromHex("#3B82F6");

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-facets-demo-").FullName;

    public FacetsDemoWindowTests(XvfbDisplay display) => this._display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_facets_demo_draws_its_panels_text_and_buttons_in_the_player_window()
    {
        var screenshot = Path.Combine(AppContext.BaseDirectory, "screenshots", "facets-demo.png");
        // A picture left by an earlier run would otherwise pass for this run's result.
        if (File.Exists(screenshot)) File.Delete(screenshot);

        var (exitCode, output) = RunDemo("--frames", "90", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"The player exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        var image = ImageConversion.LoadPng(File.ReadAllBytes(screenshot));
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Grouping relies on Color comparing by value; the result maps each colour to its number
        // of pixels.
        var counts = Pixels(image, 0, 0, Width, Height).GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(counts.Count > 100, $"The screenshot has only {counts.Count} colours: it looks blank.");
        Assert.Equal(Mist, counts.MaxBy(c => c.Value).Key);
        // The three white panels cover well over a third of the screen.
        Assert.True(counts.GetValueOrDefault(Paper) > Width * Height / 3, $"Only {counts.GetValueOrDefault(Paper)} panel pixels.");
        // A colour that was never drawn reads as 0 here, so the assertion fails with its message
        // instead of a missing-key exception.
        Assert.True(counts.GetValueOrDefault(Primary) > 1000, "The blue buttons are missing.");
        // The heading above the panels: dark ink on mist, where nothing but text is drawn.
        var headingInk = Pixels(image, 40, 20, 400, 100).Count(p => p.R < 110 && p.G < 110 && p.B < 130);
        // The region is 360 x 80 pixels. Mist (238, 242, 247) lies far above the ink limits, and
        // the button blue (59, 130, 246) fails on green and blue.
        Assert.True(headingInk > 200, $"Only {headingInk} text pixels in the heading.");
    }

    private (int ExitCode, string Output) RunDemo(params string[] options)
    {
        // The demo's scene first, as the shipped facets-demo.json has it, with the data folder in the test's own folder.
        var settings = $$"""
            { "window": { "width": {{Width}}, "height": {{Height}}, "title": "Facets demo test" },
              "persistentDataPath": "data", "targetFrameRate": 60, "scenes": [ "Scenes/FacetsDemo" ] }
            """;
        return PlayerProcess.Run(_folder, settings, _display.Name, options);
    }

    /// <summary>
    /// Walks the rectangle row by row as the caller enumerates it; right and bottom are exclusive,
    /// so passing the width and height covers the whole image.
    /// </summary>
    private static IEnumerable<Color> Pixels(Texture2D image, int left, int top, int right, int bottom)
    {
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
                yield return image.GetPixel(x, y);
    }
}
