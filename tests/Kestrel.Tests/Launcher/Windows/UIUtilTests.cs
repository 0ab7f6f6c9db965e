using Engine;
using Facets;
using Kestrel.Launcher.Windows;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class UIUtilTests : IDisposable
{
    private readonly KestrelBed _bed;
    private readonly string _root = Directory.CreateTempSubdirectory("kestrel-capture-").FullName;

    public UIUtilTests()
    {
        Application.Initialize(new ApplicationOptions { DataPath = Path.Combine(_root, "Player_Data") });
        _bed = new KestrelBed(graphics: new HeadlessGraphicsBackend(320, 240));
    }

    public void Dispose()
    {
        _bed.Dispose();
        Application.Initialize(new ApplicationOptions());
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("", "ScreenShot/shot.png")]
    [InlineData(null, "ScreenShot/shot.png")]
    [InlineData("album", "ScreenShot/album/shot.png")]
    public void Captures_an_object_to_a_png_of_its_size_in_the_screenshot_folder(string? folder, string expected)
    {
        var box = new GGraph();
        box.DrawRect(40.7f, 30.2f, 0, Color.Clear, Color.Red);
        var file = Path.Combine(_root, expected);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [1, 2, 3]);

        UIUtil.ScreenGObject(box, folder, "shot");

        var image = ImageConversion.LoadPng(File.ReadAllBytes(file));
        Assert.Equal((40, 30), (image.Width, image.Height));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }
}
