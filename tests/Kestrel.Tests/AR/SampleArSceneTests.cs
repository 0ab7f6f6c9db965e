using System.Numerics;
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Update;
using Sdk.Arcus;
using Sdk.Support;

namespace Kestrel.Tests.AR;

/// <summary>The sample game's AR scene as the content tool bundles it, loaded from its bundles into a headless engine
/// with the AR stand-in: its assets resolve from the bundles, and a tap on the floor shows the toy there.</summary>
public sealed class SampleArSceneTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 270;

    private readonly AssetsBed _bed = new(screen: (Width, Height));
    private readonly string _built = Directory.CreateTempSubdirectory("kestrel-ar-content-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("kestrel-ar-data-").FullName;

    public void Dispose()
    {
        _bed.Dispose();
        Directory.Delete(_built, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_bundled_scene_shows_the_placed_toy_on_the_floor_where_the_player_taps()
    {
        LoadArScene();
        // Messages about audio are left out; any other warning or error, such as one about an
        // asset that did not resolve, fails the test.
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Text.StartsWith("Audio:", StringComparison.Ordinal)).Select(e => e.Text));
        var toy = PlaneManager.inst!.item!;
        Assert.Equal(["Blob Shadow", "Floor Ring", "Kestrel", "Dice Shadow", "Dice", "Coin Shadow", "Coin"],
            toy.Transform.GetChildren().Select(c => c.Name));
        Assert.NotNull(SceneObject.Find("Bird")!.GetComponent<MeshFilter>()!.Mesh);
        Assert.NotNull(SceneObject.Find("Dice")!.GetComponent<Dice>()!.animator);

        _bed.Engine.FramesUntil(() => ArcusRuntime.Session!.StateManager.IsFloorFound && PlaneManager.TrackingStatusIsTrackedAndNormal);
        _bed.Engine.Frame();
        var before = Screen();
        var tap = new Vector2(Width / 2f, Height * 0.7f);
        _bed.Engine.Tap(tap);
        _bed.Engine.Frames(3);
        var after = Screen();

        // The tap counts y from the top and HitTest from the bottom, so 189 becomes 270 - 189 =
        // 81.
        Near.Equal(PlaneFinderBehaviour.HitTest(new Vector2(tap.X, Height - tap.Y))!.Position, toy.Transform.Position, 0.001f);
        // Around the tap the floor is now covered by the toy: the kestrel's and the coin's warm colours among others.
        var changed = 0;
        var warm = 0;
        // The area reaches further up than down from the tap, 60 rows against 30, since the toy
        // stands up from the floor.
        for (var y = (int)tap.Y - 60; y < tap.Y + 30; y++)
        {
            for (var x = (int)tap.X - 90; x < tap.X + 90; x++)
            {
                var (b, a) = (Pixel(before, x, y), Pixel(after, x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
                if (a.R > 200 && a.G is > 120 and < 200 && a.B < 110) warm++;
            }
        }
        // The area is 180 by 90 pixels, so at least a tenth, 1620 of 16200, must have changed.
        Assert.InRange(changed, 90 * 180 / 10, int.MaxValue);
        Assert.InRange(warm, 20, int.MaxValue);
    }

    private void LoadArScene()
    {
        Application.Initialize(new ApplicationOptions { PersistentDataPath = _data });
        SupportStandIns.Register(new SupportOptions());
        // Installed before the scene loads, because the scene's AR components need a session to
        // work with.
        ArcusStandIn.Install(new ArcusScenario { InitializingSeconds = 0.2, ScanMovement = 0, ScanDegrees = 0 });
        SampleScene.Load(_bed, _built, "AR.engine", withScripts: false);
        _bed.Engine.Frame();
    }

    private byte[] Screen() => ((HeadlessGraphicsBackend)Graphics.Backend!).ReadScreenPixels();

    private static Color Pixel(byte[] rgba, int x, int y)
    {
        // Four bytes per pixel, row after row from the top: x 2, y 1 starts at (480 + 2) * 4 =
        // 1928.
        var i = (y * Width + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
