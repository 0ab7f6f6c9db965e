/*
 * Checks two UI helpers: one draws an object into a PNG file, the other fetches the resources of a
 * UI package. Capturing needs something to draw with, so the constructor builds the bed on a
 * headless graphics backend and points the data path into a temporary folder. The loading test
 * replaces the asset loader's delegate and compares the paths it was asked for.
 */
using Engine;
using Facets;
using Kestrel.Launcher.Windows;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class UIUtilTests : IDisposable
{
    private readonly KestrelBed _bed;
    private readonly string _root = Directory.CreateTempSubdirectory("kestrel-capture-").FullName;

    public UIUtilTests()
    {
        // The data path lies one level below the root because the ScreenShot folder is expected
        // beside it, not inside.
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
        // The size is cut, not rounded: 40.7 by 30.2 must give 40 by 30, where rounding would give
        // 41.
        box.DrawRect(40.7f, 30.2f, 0, Color.Clear, Color.Red);
        var file = Path.Combine(_root, expected);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // These three bytes are no PNG, so loading the file fails unless the capture has replaced
        // them.
        File.WriteAllBytes(file, [1, 2, 3]);

        UIUtil.ScreenGObject(box, folder, "shot");

        var image = ImageConversion.LoadPng(File.ReadAllBytes(file));
        Assert.Equal((40, 30), (image.Width, image.Height));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Theory]
    [InlineData("UI/Shop", ".xml", "UI/Shop.xml")]
    [InlineData("UI/Shop_atlas0", ".png", "UI/Shop_atlas0.png")]
    [InlineData("UI/Shop_atlas0!a", ".png", null)]
    [InlineData("UI/!a", "", null)]
    public void Package_resources_come_from_the_asset_loader_for_the_toolkit_to_unload_but_alpha_textures_never(
        string name, string extension, string? loaded)
    {
        // Stays empty for names with "!a": the loader must not even be asked for an alpha texture,
        // and the resource is null.
        var asked = new List<string>();
        Assets.runtimeMode = false;
        Assets.loadDelegate = (path, _) =>
        {
            // The path is recorded and also put into the content, so the test can tell that the
            // returned resource is the one loaded for that path.
            asked.Add(path);
            return new TextAsset(path, "content of " + path);
        };

        var resource = UIUtil.LoadPackageResource(name, extension, typeof(TextAsset), out var destroyMethod);

        // Holds for the alpha names too, where no resource comes back.
        Assert.Equal(DestroyMethod.Unload, destroyMethod);
        Assert.Equal(loaded is null ? [] : [loaded], asked);
        Assert.Equal(loaded is null ? null : "content of " + loaded, (resource as TextAsset)?.Text);
    }
}
