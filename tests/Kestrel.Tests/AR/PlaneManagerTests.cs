/*
 * Tests PlaneManager inside a complete AR scene that PlaneManagerBed loads, with a simulated
 * device and clock. A test that needs a floor calls Track first, then injects tracking statuses,
 * switches modes or taps, and compares the placements, the indicator, the content and the
 * trackers. The waits of several seconds run on the bed's clock, not in real time. PlaneManager
 * keeps its instance, mode and cached status in static members, so every test makes its own bed
 * and disposes it.
 */
using System.Numerics;
using Engine;
using Facets;
using Kestrel.AR;
using Sdk.Arcus;

namespace Kestrel.Tests.AR;

public sealed class PlaneManagerTests
{
    public static TheoryData<ArcusDevice, bool, bool, string> StartBranches => new()
    {
        // device, onNotSupport runs, smart terrain runs, what the log says
        { ArcusDevice.Full, false, true, "OnArcusStarted() called." },
        { ArcusDevice.WithoutDeviceTracker, true, false, "PositionalDeviceTracker returned null" },
        { ArcusDevice.WithoutSmartTerrain, true, false, "SmartTerrain returned null" },
        { ArcusDevice.DeviceTrackerNotStarted, false, false, "requires the Positional Device Tracker to be started" },
    };

    [Theory]
    [MemberData(nameof(StartBranches))]
    public void The_start_of_the_AR_session_checks_the_trackers_of_the_device(
        ArcusDevice device, bool notSupported, bool smartTerrainRuns, string logged)
    {
        // Created before the bed, because the session starts while the bed loads the scene and its
        // messages would otherwise be missed.
        using var log = new LogRecorder();
        using var bed = new PlaneManagerBed(new ArcusScenario { Device = device });
        bed.Bed.Frames(2);

        Assert.Equal(notSupported ? 1 : 0, bed.NotSupported);
        // A device without smart terrain yields a null tracker, which counts as not running.
        Assert.Equal(smartTerrainRuns, bed.Session.TrackerManager.GetTracker<SmartTerrain>()?.IsActive ?? false);
        Assert.Contains(log.Entries, e => e.Text.Contains(logged, StringComparison.Ordinal));
        // Only the tracker that exists but was not started is logged as an error; the missing
        // trackers are logged at another level.
        Assert.Equal(device == ArcusDevice.DeviceTrackerNotStarted ? 1 : 0, log.Errors.Count);
        Assert.Equal(HitTestMode.Automatic, bed.Finder.HitTestMode);
        Assert.False(bed.ContentShown);
    }

    [Fact]
    public void A_device_tracker_started_later_starts_the_smart_terrain()
    {
        using var bed = new PlaneManagerBed(new ArcusScenario { Device = ArcusDevice.DeviceTrackerNotStarted });
        bed.Bed.Frame();
        var smartTerrain = bed.Session.TrackerManager.GetTracker<SmartTerrain>()!;
        Assert.False(smartTerrain.IsActive);

        bed.Session.TrackerManager.GetTracker<PositionalDeviceTracker>()!.Start();

        // No frame runs after Start, so the smart terrain must be started from within that call.
        Assert.True(smartTerrain.IsActive);
    }

    [Fact]
    public void A_tap_on_the_floor_moves_the_one_content_there_facing_the_camera()
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        Assert.True(bed.Indicator.Enabled);

        bed.TapFloor();
        var first = bed.Content.Transform.Position;
        // A second tap elsewhere, at (96, 144) after (160, 135), shows that the same content moves
        // and that no second stage is made.
        bed.Bed.Tap(new Vector2(PlaneManagerBed.Width * 0.3f, PlaneManagerBed.Height * 0.8f));

        Assert.Equal(2, bed.Placements);
        Assert.True(bed.ContentShown);
        Assert.True(bed.Content.GetComponent<BoxCollider>()!.Enabled);
        Assert.Single(SceneObject.FindObjectsOfType<AnchorBehaviour>(), a => a.SceneObject.Name.StartsWith("Ground Plane Stage", StringComparison.Ordinal));
        // The scene data turns duplication on, so the manager must have turned it off.
        Assert.False(bed.Finder.ContentPositioningBehaviour!.DuplicateStage);
        var content = bed.Content.Transform;
        // The content sits at an offset from its stage in the scene data; placing it removes that
        // offset.
        Assert.Equal(bed.Stage.Transform.Position, content.Position);
        Assert.NotEqual(first, content.Position);
        Assert.Equal(0, content.Position.Y, 4);
        var toCamera = ArcusCamera.Current!.Transform.Position - content.Position;
        // The camera is above the floor, so the height is dropped: the content turns only about
        // the vertical axis and stays upright.
        toCamera.Y = 0;
        Assert.Equal(1, Vector3.Dot(Vector3.Normalize(toCamera), content.Forward), 3);
        Assert.Equal(1, Vector3.Dot(Vector3.UnitY, content.Up), 4);
    }

    [Theory]
    [InlineData("limited and unknown", true)]
    [InlineData("mid-air mode", false)]
    [InlineData("placement mode", true)]
    [InlineData("a toolkit button", true)]
    public void A_tap_places_nothing_unless_in_ground_mode_tracked_normally_and_off_the_UI(string situation, bool indicatorShown)
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        // The toolkit button has no case here, because it is added further down, after the
        // indicator has been checked.
        switch (situation)
        {
            case "limited and unknown":
                bed.Session.Inject(ArcusInjection.LimitedUnknown);
                break;
            case "mid-air mode":
                bed.Manager.SetMidAirMode(true);
                break;
            case "placement mode":
                bed.Manager.SetPlacementMode(true);
                break;
        }
        bed.Bed.Frame();
        Assert.Equal(indicatorShown, bed.Indicator.Enabled);

        if (situation == "a toolkit button")
        {
            var button = new GGraph();
            // The shape covers the whole window, so the same floor tap lands on the UI first.
            button.DrawRect(PlaneManagerBed.Width, PlaneManagerBed.Height, 0, Color.Clear, Color.Red);
            GRoot.inst.AddChild(button);
            bed.TapFloor();
        }
        else
        {
            bed.TapFloor();
        }

        Assert.Equal(0, bed.Placements);
        Assert.False(bed.ContentShown);
    }

    [Fact]
    public void The_mode_toggles_act_only_when_turned_on_and_mid_air_stops_the_plane_finder()
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        bed.Manager.SetMidAirMode(true);
        // Turning a mode off must not change the current one, so mid-air remains.
        bed.Manager.SetGroundMode(false);
        bed.Bed.Frame();

        Assert.Equal(PlaneManager.PlaneMode.MIDAIR, PlaneManager.CurrentPlaneMode);
        Assert.False(bed.Finder.Enabled);
        Assert.False(bed.Indicator.Enabled);
        bed.Manager.SetGroundMode(true);
        bed.Bed.Frame();
        Assert.True(bed.Finder.Enabled);
        Assert.True(bed.Indicator.Enabled);
    }

    [Fact]
    public void In_placement_mode_a_finger_down_hides_the_indicator_until_the_frame_after_release()
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        bed.Manager.SetPlacementMode(true);
        bed.Bed.Frame();
        Assert.True(bed.Indicator.Enabled);
        var window = bed.Bed.Window!;

        window.MovePointer(new Vector2(10, 10));
        window.SetMouseButton(0, true);
        bed.Bed.Frame();
        Assert.False(bed.Indicator.Enabled);
        bed.Bed.Frame();
        Assert.False(bed.Indicator.Enabled);
        window.SetMouseButton(0, false);
        // The release frame still counts as touched, so the indicator returns one frame later.
        bed.Bed.Frame();
        Assert.False(bed.Indicator.Enabled);
        bed.Bed.Frame();
        Assert.True(bed.Indicator.Enabled);
    }

    /// <summary>
    /// The limit is inclusive: exactly 10 seconds reset, 9 do not.
    /// </summary>
    [Theory]
    [InlineData(9.0, false)]
    [InlineData(10.0, true)]
    public void Relocalising_for_ten_seconds_resets_the_trackers_and_the_content(double seconds, bool reset)
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        bed.TapFloor();
        Assert.True(bed.ContentShown);
        var deviceTracker = bed.Session.TrackerManager.GetTracker<PositionalDeviceTracker>()!;

        bed.Session.Inject(ArcusInjection.Relocalizing);
        bed.Bed.Engine.RunFor(seconds);
        bed.Session.Inject(ArcusInjection.TrackedNormal);
        bed.Bed.Frames(2);
        // Five more seconds catch a countdown that was not cancelled: 9 + 5 would pass the limit,
        // although tracking had returned to normal.
        bed.Bed.Engine.RunFor(5);

        Assert.Equal(reset ? 1 : 0, deviceTracker.ResetCount);
        Assert.Equal(!reset, bed.ContentShown);
        // A reset puts the content back at the origin, whereas the tap had placed it elsewhere.
        Assert.Equal(reset, bed.Content.Transform.Position == Vector3.Zero);
        Assert.True(bed.Session.TrackerManager.GetTracker<SmartTerrain>()!.IsActive);
    }

    [Fact]
    public void A_relocalisation_interrupted_by_another_status_starts_its_ten_seconds_again()
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        var deviceTracker = bed.Session.TrackerManager.GetTracker<PositionalDeviceTracker>()!;

        bed.Session.Inject(ArcusInjection.Relocalizing);
        bed.Bed.Engine.RunFor(6);
        bed.Session.Inject(ArcusInjection.ExcessiveMotion);
        bed.Session.Inject(ArcusInjection.Relocalizing);
        // Both spells add up to 12 seconds, but the second alone is only 6. The next 4.1 bring it
        // to 10.1 and cause the reset.
        bed.Bed.Engine.RunFor(6);
        Assert.Equal(0, deviceTracker.ResetCount);
        bed.Bed.Engine.RunFor(4.1);
        Assert.Equal(1, deviceTracker.ResetCount);
    }

    [Fact]
    public void A_device_without_smart_terrain_that_relocalises_too_long_resets_its_device_tracker_once()
    {
        using var log = new LogRecorder();
        using var bed = new PlaneManagerBed(new ArcusScenario { Device = ArcusDevice.WithoutSmartTerrain });
        bed.Bed.Frame();
        var deviceTracker = bed.Session.TrackerManager.GetTracker<PositionalDeviceTracker>()!;

        bed.Session.Inject(ArcusInjection.Relocalizing);
        // Two seconds beyond the limit leave time for a repeated reset to show up. The missing
        // smart terrain must not cause an error on the way.
        bed.Bed.Engine.RunFor(12);

        Assert.Equal(1, deviceTracker.ResetCount);
        Assert.Empty(log.Errors);
        Assert.Contains(log.Entries, e => e.Text == "ResetScene() called.");
    }

    [Fact]
    public void A_tap_that_misses_the_floor_is_logged_and_places_nothing()
    {
        using var log = new LogRecorder();
        using var bed = new PlaneManagerBed();
        bed.Track();

        bed.Bed.Tap(new Vector2(PlaneManagerBed.Width / 2f, 2));

        // The whole error list is compared, so the tracking before the tap must not have logged an
        // error either.
        Assert.Equal(["Invalid hit test result!"], log.Errors);
        Assert.Equal(0, bed.Placements);
    }

    [Fact]
    public void A_screenshot_saves_the_AR_view_with_the_UI_over_it_as_a_png_and_the_gallery_lists_it()
    {
        var graphics = new HeadlessGraphicsBackend(PlaneManagerBed.Width, PlaneManagerBed.Height);
        // The fixed time makes the file name predictable: year, day of the year, hour, minute and
        // second. The day is January's 31 plus 3, so 34.
        using var bed = new PlaneManagerBed(graphics: graphics, now: new DateTimeOffset(2024, 2, 3, 4, 5, 6, TimeSpan.Zero));
        bed.Track();
        var badge = new GGraph();
        badge.DrawRect(40, 40, 0, Color.Clear, new Color(0, 200, 0));
        GRoot.inst.AddChild(badge);

        bed.Manager.SaveScreenShot();

        var folder = Path.Combine(bed.Data, "ARScreenShot");
        var file = Path.Combine(folder, "ar_2024_34_4_5_6.jpg");
        // The file is named .jpg but holds PNG data, which is why it is read as PNG and the index
        // must say image/png.
        var picture = ImageConversion.LoadPng(File.ReadAllBytes(file));
        Assert.Equal((PlaneManagerBed.Width, PlaneManagerBed.Height), (picture.Width, picture.Height));
        // Inside the 40 by 40 badge at the top-left corner, so the UI was drawn over the camera's
        // view.
        Assert.Equal(new Color(0, 200, 0), picture.GetPixel(10, 10));
        var floor = picture.GetPixel(PlaneManagerBed.Width / 2, PlaneManagerBed.Height - 5);
        Assert.True(floor.R > floor.G && floor.G > floor.B, $"floor pixel {floor}");
        var entry = Assert.Single(Sdk.Support.MediaIndex.Read(folder));
        Assert.Equal(("ar_2024_34_4_5_6.jpg", "image/png"), (entry.Name, entry.MimeType));
        // A target texture left on the camera would keep its later frames off the screen.
        Assert.Null(ArcusCamera.Current!.Camera!.TargetTexture);
        // The names are sorted because GetFiles promises no order; besides the picture only the
        // index may be there.
        Assert.Equal([Path.GetFileName(file), Sdk.Support.MediaIndex.FileName], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_screenshot_on_a_platform_without_a_folder_saves_nothing_and_throws_nothing()
    {
        var graphics = new HeadlessGraphicsBackend(PlaneManagerBed.Width, PlaneManagerBed.Height);
        using var bed = new PlaneManagerBed(graphics: graphics, platform: (RuntimePlatform)0);
        bed.Track();

        bed.Manager.SaveScreenShot();

        // Searches the whole data folder for the file prefix and the folder name, so an empty
        // screenshot folder fails too.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(bed.Data, "*", SearchOption.AllDirectories),
            p => p.Contains("ar_", StringComparison.Ordinal) || p.Contains("ARScreenShot", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_manager_forgets_it_and_its_callbacks()
    {
        using var bed = new PlaneManagerBed();
        bed.Track();
        EngineObject.Destroy(bed.Manager.SceneObject);
        // Destroy does not have to act at once, so a frame runs before the result is checked.
        bed.Bed.Frame();

        bed.Session.Inject(ArcusInjection.InsufficientLight);

        Assert.Null(PlaneManager.inst);
        // Normal is what Track left behind. A callback still registered would have cached the
        // injected status instead.
        Assert.Equal(TrackingStatusInfo.Normal, PlaneManager.StatusInfoCached);
    }
}
