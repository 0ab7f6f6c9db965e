using System.Numerics;
using Engine;

namespace Sdk.Arcus;

/// <summary>
/// The desktop AR session: the trackers the simulated phone has, the device pose's status, the floor search, and the
/// injections of keys and scenario steps. The AR camera starts it in its first update and steps it every frame with
/// the device pose; all reports reach their callbacks there, on the main thread.
/// </summary>
public sealed class ArcusSession
{
    private static readonly Dictionary<ArcusInjection, (TrackingStatus Status, TrackingStatusInfo Info)> Statuses = new()
    {
        [ArcusInjection.TrackedNormal] = (TrackingStatus.Tracked, TrackingStatusInfo.Normal),
        [ArcusInjection.LimitedUnknown] = (TrackingStatus.Limited, TrackingStatusInfo.Unknown),
        [ArcusInjection.Relocalizing] = (TrackingStatus.Limited, TrackingStatusInfo.Relocalizing),
        [ArcusInjection.ExcessiveMotion] = (TrackingStatus.Limited, TrackingStatusInfo.ExcessiveMotion),
        [ArcusInjection.InsufficientLight] = (TrackingStatus.Limited, TrackingStatusInfo.InsufficientLight),
    };

    private readonly ArcusScenarioStep[] _steps;
    private int _nextStep;
    private double _trackingSince;

    internal ArcusSession(ArcusScenario scenario)
    {
        Scenario = scenario;
        _steps = [.. scenario.Steps.OrderBy(s => s.AtSeconds)];
        Device = scenario.Device;
        Controller = new ArcusController();
        DeviceTrackerController = new DeviceTrackerController();
        TrackerManager = new TrackerManager(this);
        StateManager = new StateManager(this);
        Floor = new FloorScan(scenario, ArcusRoom.FloorHeight);
    }

    public ArcusScenario Scenario { get; }

    /// <summary>The phone being played; <see cref="ArcusInjection.NextDevice"/> changes it.</summary>
    public ArcusDevice Device { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>Unscaled seconds since the session first started; scenario steps are timed by it.</summary>
    public double Elapsed { get; private set; }

    public ArcusController Controller { get; }

    public DeviceTrackerController DeviceTrackerController { get; }

    public TrackerManager TrackerManager { get; }

    public StateManager StateManager { get; }

    internal PositionalDeviceTracker? DeviceTracker { get; private set; }

    internal SmartTerrain? SmartTerrain { get; private set; }

    internal FloorScan Floor { get; }

    /// <summary>Whether hit tests can find the floor now.</summary>
    internal bool CanHitTest =>
        IsRunning && !Controller.IsPaused && Floor.IsFound && DeviceTracker is { IsActive: true }
        && DeviceTrackerController.Status != TrackingStatus.NoPose;

    /// <summary>Applies an injection now, as its key does.</summary>
    public void Inject(ArcusInjection injection)
    {
        EngineLog.Log($"[Arcus] Injected {injection}.");
        if (Statuses.TryGetValue(injection, out var pose))
        {
            // Statuses come only from a running device tracker: without one the pose stays unknown.
            if (IsRunning && DeviceTracker is { IsActive: true }) DeviceTrackerController.ReportStatus(pose.Status, pose.Info);
        }
        else if (injection == ArcusInjection.TogglePause)
        {
            if (IsRunning) Controller.ReportPaused(!Controller.IsPaused);
        }
        else if (injection == ArcusInjection.NextDevice)
        {
            Device = (ArcusDevice)(((int)Device + 1) % Enum.GetValues<ArcusDevice>().Length);
            Start();
        }
    }

    /// <summary>Starts (or starts again) on the current device: the trackers it has are made, the device tracker
    /// runs unless the device's configuration leaves it off, and "started" is reported, then "tracker started" and
    /// limited/initialising.</summary>
    internal void Start()
    {
        DeviceTracker?.Stop();
        SmartTerrain?.Stop();
        Floor.Forget();
        DeviceTrackerController.ReportStatus(TrackingStatus.NoPose, TrackingStatusInfo.Unknown);
        DeviceTracker = Device == ArcusDevice.WithoutDeviceTracker ? null : new PositionalDeviceTracker(this);
        SmartTerrain = Device == ArcusDevice.WithoutSmartTerrain ? null : new SmartTerrain(this);
        var trackerRuns = DeviceTracker is not null && Device != ArcusDevice.DeviceTrackerNotStarted;
        // The configuration starts the device tracker with the session, so it is active when "started" is heard.
        if (trackerRuns) DeviceTracker!.Activate();
        IsRunning = true;
        EngineLog.Log($"[Arcus] Session started on a {Device} device.");
        Controller.ReportStarted();
        if (trackerRuns) DeviceTrackerStarted();
    }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        DeviceTracker?.Stop();
        SmartTerrain?.Stop();
    }

    internal void SetPaused(bool paused)
    {
        if (IsRunning) Controller.ReportPaused(paused);
    }

    /// <summary>One frame of the session with the device pose of that frame.</summary>
    internal void Step(double unscaledSeconds, Vector3 position, Quaternion rotation)
    {
        if (!IsRunning) return;
        Elapsed += unscaledSeconds;
        RunDueSteps();
        if (Controller.IsPaused || DeviceTracker is not { IsActive: true }) return;
        if (DeviceTrackerController is { Status: TrackingStatus.Limited, StatusInfo: TrackingStatusInfo.Initializing }
            && Elapsed - _trackingSince + 1e-9 >= Scenario.InitializingSeconds)
            DeviceTrackerController.ReportStatus(TrackingStatus.Tracked, TrackingStatusInfo.Normal);
        if (SmartTerrain is { IsActive: true } && DeviceTrackerController.Status != TrackingStatus.NoPose) Floor.Observe(position, rotation);
    }

    /// <summary>Where the ray meets the found floor, or null when it does not (no floor yet, a ray above the horizon,
    /// a point outside the room).</summary>
    internal HitTestResult? HitTest(Ray ray)
    {
        if (!CanHitTest || ray.Direction.Y >= 0) return null;
        var distance = (Floor.Height - ray.Origin.Y) / ray.Direction.Y;
        if (distance < 0) return null;
        var point = ray.GetPoint(distance);
        if (MathF.Abs(point.X) > ArcusRoom.HalfSize || MathF.Abs(point.Z) > ArcusRoom.HalfSize) return null;
        var away = new Vector3(ray.Direction.X, 0, ray.Direction.Z);
        var rotation = away.LengthSquared() > 1e-8f ? Rotations.LookRotation(Vector3.Normalize(away)) : Quaternion.Identity;
        return new HitTestResult(point, rotation);
    }

    internal void DeviceTrackerStarted()
    {
        _trackingSince = Elapsed;
        DeviceTrackerController.ReportTrackerStarted();
        DeviceTrackerController.ReportStatus(TrackingStatus.Limited, TrackingStatusInfo.Initializing);
    }

    internal void DeviceTrackerStopped() => DeviceTrackerController.ReportStatus(TrackingStatus.NoPose, TrackingStatusInfo.Unknown);

    internal void DeviceTrackerReset()
    {
        Floor.Forget();
        if (DeviceTracker is not { IsActive: true }) return;
        _trackingSince = Elapsed;
        DeviceTrackerController.ReportStatus(TrackingStatus.Limited, TrackingStatusInfo.Initializing);
    }

    private void RunDueSteps()
    {
        while (_nextStep < _steps.Length && Elapsed + 1e-9 >= _steps[_nextStep].AtSeconds) Inject(_steps[_nextStep++].Injection);
    }
}
