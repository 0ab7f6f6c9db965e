using System.Numerics;
using Engine;
using Sdk.Arcus;

namespace Sdk.Tests.Arcus;

public sealed class ArcusSessionTests
{
    /// <summary>
    /// Each row gives the device, the reports expected from the first frame, and whether a device
    /// tracker and a smart terrain exist. In the last row the tracker exists but has not been
    /// started, so it reports nothing.
    /// </summary>
    public static TheoryData<ArcusDevice, string[], bool, bool> Devices => new()
    {
        { ArcusDevice.Full, ["started", "tracker started", "Limited Initializing"], true, true },
        { ArcusDevice.WithoutDeviceTracker, ["started"], false, true },
        { ArcusDevice.WithoutSmartTerrain, ["started", "tracker started", "Limited Initializing"], true, false },
        { ArcusDevice.DeviceTrackerNotStarted, ["started"], true, true },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_session_starts_in_the_first_frame_with_the_trackers_of_its_device(
        ArcusDevice device, string[] reports, bool hasDeviceTracker, bool hasSmartTerrain)
    {
        using var bed = new ArcusBed(new ArcusScenario { Device = device });
        bool? trackerActiveWhenStarted = null;
        // Reads the tracker's state inside the callback, because the order matters: where the
        // device starts its tracker, it must already be active when "started" is announced. The
        // value stays null if there is no tracker.
        bed.Session.Controller.RegisterStartedCallback(() => trackerActiveWhenStarted = bed.DeviceTracker?.IsActive);

        Assert.Empty(bed.Reports);
        bed.Engine.Frame();

        Assert.Equal(reports, bed.Reports);
        Assert.Equal(hasDeviceTracker, bed.DeviceTracker is not null);
        Assert.Equal(hasSmartTerrain, bed.SmartTerrain is not null);
        // The session creates the smart terrain but does not start it; that is left to the
        // application. A missing terrain counts as inactive here.
        Assert.False(bed.SmartTerrain?.IsActive ?? false);
        Assert.Equal(device is ArcusDevice.Full or ArcusDevice.WithoutSmartTerrain, trackerActiveWhenStarted ?? false);
    }

    [Fact]
    public void Tracking_settles_after_initialising_and_a_reset_starts_it_again_without_the_floor()
    {
        using var bed = new ArcusBed();
        bed.Engine.Frame();
        bed.SmartTerrain!.Start();
        // Stops 0.1 s before the end of initialising, so the status must still be limited; the
        // next 0.1 s completes it.
        bed.Engine.RunFor(ArcusScenario.DefaultInitializingSeconds - 0.1);
        Assert.Equal("Limited Initializing", bed.Reports[^1]);
        bed.Engine.RunFor(0.1);
        Assert.Equal("Tracked Normal", bed.Reports[^1]);
        bed.Scan();
        Assert.True(bed.Session.StateManager.IsFloorFound);

        bed.DeviceTracker!.Reset();

        // No frame runs between Reset and this check, so the status change and the loss of the
        // floor must both happen within the call.
        Assert.Equal("Limited Initializing", bed.Reports[^1]);
        Assert.False(bed.Session.StateManager.IsFloorFound);
        bed.DeviceTracker.Stop();
        Assert.Equal("NoPose Unknown", bed.Reports[^1]);
        bed.DeviceTracker.Start();
        // Starting again after a stop repeats the whole start-up: first the tracker callback, then
        // the initialising status.
        Assert.Equal(["tracker started", "Limited Initializing"], bed.Reports[^2..]);
    }

    [Fact]
    public void The_floor_is_found_only_after_enough_movement_then_the_screen_centre_hits_it_every_frame()
    {
        using var bed = new ArcusBed();
        bed.StartTracked();
        // Time alone must not reveal the floor: the camera stays still for these 30 frames.
        bed.Engine.Frames(30);
        Assert.Empty(bed.AutomaticHits);

        bed.Scan();
        // The drag runs frames of its own and may already have produced hits, so they are dropped
        // before the exact count.
        bed.AutomaticHits.Clear();
        bed.Engine.Frames(3);

        Assert.Equal(3, bed.AutomaticHits.Count);
        var hit = bed.AutomaticHits[^1];
        var centreRay = bed.ArCamera.ScreenPointToRay(new Vector2(ArcusBed.Width / 2f, ArcusBed.Height / 2f));
        Assert.Equal(0, hit.Position.Y, 4);
        AssertOnRay(centreRay, hit.Position);
        Assert.Equal(hit.Position, bed.Indicator.Transform.Position);
        // Turning the up axis by the hit's rotation must leave it pointing up, so the rotation may
        // only turn about the vertical.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, hit.Rotation), new Vector3Near(1e-4f));
    }

    [Fact]
    public void A_floor_needs_the_smart_terrain_running()
    {
        using var bed = new ArcusBed();
        bed.Engine.Frame();
        // Follows the same steps as StartTracked but leaves out starting the smart terrain, so
        // that is the only reason the scan finds nothing.
        bed.Engine.RunFor(ArcusScenario.DefaultInitializingSeconds);
        bed.Scan();
        Assert.False(bed.Session.StateManager.IsFloorFound);
        Assert.Empty(bed.AutomaticHits);
    }

    [Fact]
    public void Taps_report_the_floor_under_them_or_a_miss_and_drags_are_no_taps()
    {
        using var bed = new ArcusBed();
        bed.StartTracked();
        bed.Scan();
        // The scan was a drag across the window, and it must not count as a tap.
        Assert.Empty(bed.Taps);

        // Window pixels from the top-left: the bottom of the view looks at the floor, the top at the far wall.
        bed.Engine.Tap(new Vector2(60, 160));
        bed.Engine.Tap(new Vector2(160, 5));

        Assert.Equal(2, bed.Taps.Count);
        var floor = Assert.IsType<HitTestResult>(bed.Taps[0]);
        // Taps count y from the top of the window but ScreenPointToRay counts from the bottom, so
        // 160 becomes 180 - 160 = 20.
        AssertOnRay(bed.ArCamera.ScreenPointToRay(new Vector2(60, ArcusBed.Height - 160)), floor.Position);
        // A tap that misses the floor is still reported, as null, so interactive listeners must
        // expect null.
        Assert.Null(bed.Taps[1]);
    }

    [Fact]
    public void Hit_tests_wait_for_the_floor_and_stop_while_paused()
    {
        using var bed = new ArcusBed();
        bed.StartTracked();
        // The tap comes before the scan, so it is reported as a miss although it points down at
        // the floor.
        bed.Engine.Tap(new Vector2(160, 160));
        Assert.Null(Assert.Single(bed.Taps));
        bed.Scan();

        bed.Session.Inject(ArcusInjection.TogglePause);
        // Cleared after the pause takes effect, so any hit found below would come from a paused
        // frame.
        bed.AutomaticHits.Clear();
        bed.Engine.Frames(3);
        Assert.Empty(bed.AutomaticHits);
        Assert.Equal("paused True", bed.Reports[^1]);

        bed.Session.Inject(ArcusInjection.TogglePause);
        bed.Engine.Frame();
        // One frame after resuming gives a hit at once: the floor is remembered through the pause
        // and no new scan is needed.
        Assert.Single(bed.AutomaticHits);
        Assert.Equal("paused False", bed.Reports[^1]);
    }

    [Fact]
    public void Content_positioning_copies_the_stage_for_each_hit_unless_told_to_move_the_one_stage()
    {
        using var bed = new ArcusBed();
        var stage = new SceneObject("Stage").AddComponent<AnchorBehaviour>();
        // The child lets the ChildCount check below show that the stage is copied with its
        // contents.
        new SceneObject("Content").Transform.SetParent(stage.Transform);
        var positioning = bed.Finder.SceneObject.AddComponent<ContentPositioningBehaviour>();
        positioning.AnchorStage = stage;
        var here = new HitTestResult(new Vector3(1, 0, 2), Quaternion.Identity);

        var copy = positioning.PositionContentAtPlaneAnchor(here)!;
        // The first call ran with the default setting and made a copy. From here on the stage
        // itself is moved and returned.
        positioning.DuplicateStage = false;
        var moved = positioning.PositionContentAtPlaneAnchor(new HitTestResult(new Vector3(-1, 0, 0.5f), Quaternion.Identity))!;

        Assert.NotSame(stage, copy);
        Assert.Equal(here.Position, copy.Transform.Position);
        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.Same(stage, moved);
        Assert.Equal(new Vector3(-1, 0, 0.5f), stage.Transform.Position);
        Assert.True(copy.IsAnchored && moved.IsAnchored);
        // A missed tap arrives as null, so positioning must accept null and place nothing.
        Assert.Null(positioning.PositionContentAtPlaneAnchor(null));
    }

    [Theory]
    [InlineData(KeyCode.F1, "Tracked Normal")]
    [InlineData(KeyCode.F2, "Limited Unknown")]
    [InlineData(KeyCode.F3, "Limited Relocalizing")]
    [InlineData(KeyCode.F4, "Limited ExcessiveMotion")]
    [InlineData(KeyCode.F5, "Limited InsufficientLight")]
    [InlineData(KeyCode.F6, "paused True")]
    [InlineData(KeyCode.F7, "started")]
    public void Keys_inject_statuses_pauses_and_another_device(KeyCode key, string report)
    {
        // Without an initialising time, tracking is already normal after two frames, so each key
        // starts from the same known status.
        using var bed = new ArcusBed(new ArcusScenario { InitializingSeconds = 0 });
        bed.Engine.Frames(2);
        Assert.Equal("Tracked Normal", bed.Reports[^1]);
        // F1 asks for the status that already holds, so the status is first moved away to give the
        // key a change to report.
        if (key == KeyCode.F1) bed.Session.Inject(ArcusInjection.LimitedUnknown);
        bed.Reports.Clear();

        bed.Engine.Window!.PressKey(key);
        bed.Engine.Frame();

        Assert.Contains(report, bed.Reports);
        // F7 switches to a device without a tracker, and the "started" report, logged after the
        // list was cleared, shows that the session began again.
        if (key == KeyCode.F7) Assert.Equal(ArcusDevice.WithoutDeviceTracker, bed.Session.Device);
    }

    [Fact]
    public void Scenario_steps_happen_at_their_time_and_statuses_need_a_running_device_tracker()
    {
        // The steps are listed out of order on purpose: the one at 2 s must happen before the one
        // at 3 s.
        var steps = new[] { new ArcusScenarioStep(3, ArcusInjection.TrackedNormal), new ArcusScenarioStep(2, ArcusInjection.Relocalizing) };
        // Ten seconds of initialising outlasts this block, so "Tracked Normal" can only come from
        // the scenario step. The checks fall at 1.9, 2.1 and 3.1 s, on either side of the steps.
        using (var bed = new ArcusBed(new ArcusScenario { Steps = steps, InitializingSeconds = 10 }))
        {
            bed.Engine.RunFor(1.9);
            Assert.Equal("Limited Initializing", bed.Reports[^1]);
            bed.Engine.RunFor(0.2);
            Assert.Equal("Limited Relocalizing", bed.Reports[^1]);
            bed.Engine.RunFor(1);
            Assert.Equal("Tracked Normal", bed.Reports[^1]);
        }
        using (var bed = new ArcusBed(new ArcusScenario { Device = ArcusDevice.DeviceTrackerNotStarted, Steps = steps }))
        {
            // Four seconds pass both steps, yet neither status is reported, because the device
            // tracker is not running.
            bed.Engine.RunFor(4);
            Assert.Equal(["started"], bed.Reports);
        }
    }

    [Fact]
    public void Scenario_values_out_of_range_are_refused_by_name()
    {
        var error = Assert.Throws<ArgumentException>(() => ArcusStandIn.Install(new ArcusScenario { ScanMovement = -1 }));
        Assert.Contains("ScanMovement", error.Message);
    }

    [Fact]
    public void The_headless_backend_draws_the_room_the_camera_looks_at()
    {
        var graphics = new HeadlessGraphicsBackend(ArcusBed.Width, ArcusBed.Height);
        using var bed = new ArcusBed(graphics: graphics);
        // Tilts the camera down by only 10 degrees instead of the bed's 35, so that the wall and
        // the floor are both in view.
        bed.ArCamera.Transform.Rotation = Rotations.Euler(10, 0, 0);
        bed.Engine.Frame();

        var pixels = graphics.ReadScreenPixels();
        Color At(int x, int y)
        {
            // Pixels are four bytes each, stored row by row from the top. The floor sample at (40,
            // 176) starts at byte (176 * 320 + 40) * 4 = 225440.
            var i = (y * ArcusBed.Width + x) * 4;
            return new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // The bottom rows show wooden planks (warm: red over green over blue), the middle the blue-grey wall.
        var floor = At(40, ArcusBed.Height - 4);
        Assert.True(floor.R > floor.G && floor.G > floor.B, $"floor pixel {floor}");
        var wall = At(ArcusBed.Width / 2, ArcusBed.Height / 2 - 30);
        Assert.True(wall.B > wall.R && wall.B > 180, $"wall pixel {wall}");
    }

    /// <summary>
    /// Compares unit directions from the ray's origin, so the distance does not matter but a point
    /// behind the origin fails. The point must not be the origin itself, which has no direction.
    /// </summary>
    private static void AssertOnRay(Ray ray, Vector3 point)
    {
        var along = Vector3.Normalize(point - ray.Origin);
        Assert.Equal(Vector3.Normalize(ray.Direction), along, new Vector3Near(1e-3f));
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the tolerance, which absorbs rounding in the
    /// ray and rotation arithmetic.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that are nearly equal must share a hash code, and only a constant guarantees
        /// that for a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
