using System.Globalization;
using System.Numerics;
using Engine;
using Facets;
using Sdk.Arcus;

namespace Kestrel.AR;

/// <summary>
/// Places the game's content on the floor the AR tracker finds: keeps the placement mode and the last device pose
/// status, shows the surface indicator while a floor is under the screen centre and tracking is good, places the
/// content where the player taps, restarts tracking after a relocalisation of <see cref="WatchdogMilliseconds"/>, and
/// saves screenshots of the AR view with the UI over it into the gallery. The scene sets <see cref="planeFinder"/>
/// (whose two hit-test events call <see cref="HandleAutomaticHitTest"/> and <see cref="HandleInteractiveHitTest"/>)
/// and <see cref="planeAugmentation"/> (under an anchor). Main thread only, but for the watchdog's handler.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "A component ends with its destruction: the watchdog's timer is released in OnDestroy.")]
public sealed class PlaneManager : EngineBehaviour
{
    public const string UnsupportedDeviceTitle = "Unsupported Device";

    public const string UnsupportedDeviceBody =
        "This device has failed to start the Positional Device Tracker. "
        + "Please check the list of devices that support ground-plane detection on the Arcus maker's website.";

    /// <summary>How long the device may relocalise before the trackers and the content are reset.</summary>
    public const double WatchdogMilliseconds = 10000;

    /// <summary>The folder under the persistent data path that desktop screenshots go to.</summary>
    public const string ScreenshotFolderName = "/ARScreenShot";

    /// <summary>Where screenshots go on Android.</summary>
    public const string AndroidScreenshotPath = "/sdcard/DCIM/ARScreenShot";

    public const string MediaScannerConnectionClass = "android.media.MediaScannerConnection";

    public enum PlaneMode
    {
        GROUND = 0,
        MIDAIR = 1,
        PLACEMENT = 2,
    }

    private static PlaneManager? m_inst;

    [NonSerialized] public Action? onSet;
    [NonSerialized] public Action? onNotSupport;

    public PlaneFinderBehaviour? planeFinder;
    public SceneObject? planeAugmentation;
    public AnchorBehaviour? midAirAnchor;
    public AnchorBehaviour? placementAnchor;

    private StateManager? stateManager;
    private SmartTerrain? smartTerrain;
    private PositionalDeviceTracker? positionalDeviceTracker;
    private ContentPositioningBehaviour? contentPositioningBehaviour;
    private AnchorBehaviour? planeAnchor;
    private int automaticHitTestFrameCount;
    private OneShotTimer? timer;
    private bool timerFinished;

    /// <summary>The live plane manager, or null.</summary>
    public static PlaneManager? inst => m_inst;

    public static PlaneMode CurrentPlaneMode { get; private set; } = PlaneMode.GROUND;

    /// <summary>An automatic hit test found the floor in the current frame (settled late in the frame).</summary>
    public static bool GroundPlaneHitReceived { get; private set; }

    public static TrackingStatus StatusCached { get; private set; } = TrackingStatus.NoPose;

    public static TrackingStatusInfo StatusInfoCached { get; private set; } = TrackingStatusInfo.Unknown;

    public static bool TrackingStatusIsTrackedAndNormal =>
        StatusCached is TrackingStatus.Tracked or TrackingStatus.ExtendedTracked && StatusInfoCached == TrackingStatusInfo.Normal;

    public static bool TrackingStatusIsTrackedOrLimited =>
        TrackingStatusIsTrackedAndNormal || (StatusCached == TrackingStatus.Limited && StatusInfoCached == TrackingStatusInfo.Unknown);

    /// <summary>Where time comes from for the watchdog and the screenshot's name; tests move their own.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The content the player places.</summary>
    public SceneObject? item => planeAugmentation;

    public bool SurfaceIndicatorVisibilityConditionsMet =>
        TrackingStatusIsTrackedOrLimited && GroundPlaneHitReceived
        && (CurrentPlaneMode == PlaneMode.GROUND || (CurrentPlaneMode == PlaneMode.PLACEMENT && Input.TouchCount == 0));

    public void SetGroundMode(bool active)
    {
        if (active) SetMode(PlaneMode.GROUND);
    }

    public void SetMidAirMode(bool active)
    {
        if (active) SetMode(PlaneMode.MIDAIR);
    }

    public void SetPlacementMode(bool active)
    {
        if (active) SetMode(PlaneMode.PLACEMENT);
    }

    /// <summary>Stores the mode; the plane finder runs in <see cref="PlaneMode.GROUND"/> and <see cref="PlaneMode.PLACEMENT"/>.</summary>
    public void SetMode(PlaneMode mode)
    {
        CurrentPlaneMode = mode;
        planeFinder!.Enabled = mode is PlaneMode.GROUND or PlaneMode.PLACEMENT;
    }

    /// <summary>For the plane finder's automatic hit-test event: the floor is under the screen centre this frame.</summary>
    public void HandleAutomaticHitTest(HitTestResult? result) => automaticHitTestFrameCount = Time.FrameCount;

    /// <summary>For the plane finder's interactive hit-test event: a tap places the content in ground mode while
    /// tracking is tracked and normal, unless the tap is on the UI.</summary>
    public void HandleInteractiveHitTest(HitTestResult? result)
    {
        if (result is null)
        {
            EngineLog.LogError("Invalid hit test result!");
            return;
        }
        if (Stage.isTouchOnUI) return;
        EngineLog.Log("HandleInteractiveHitTest() called.");
        contentPositioningBehaviour = planeFinder!.ContentPositioningBehaviour!;
        // Each tap moves the one content instead of copying it.
        contentPositioningBehaviour.DuplicateStage = false;
        if (CurrentPlaneMode != PlaneMode.GROUND || !TrackingStatusIsTrackedAndNormal) return;
        contentPositioningBehaviour.AnchorStage = planeAnchor;
        contentPositioningBehaviour.PositionContentAtPlaneAnchor(result);
        EnableRendererColliderCanvas(planeAugmentation!, true);
        planeAugmentation!.Transform.LocalPosition = Vector3.Zero;
        RotateTowardCamera(planeAugmentation);
        onSet?.Invoke();
    }

    public void ResetTrackers()
    {
        EngineLog.Log("ResetTrackers() called.");
        smartTerrain = TrackerManager.Instance.GetTracker<SmartTerrain>();
        positionalDeviceTracker = TrackerManager.Instance.GetTracker<PositionalDeviceTracker>();
        // A device without one of them can still relocalise: reset what it has.
        smartTerrain?.Stop();
        positionalDeviceTracker?.Reset();
        smartTerrain?.Start();
    }

    public void ResetScene()
    {
        EngineLog.Log("ResetScene() called.");
        planeAugmentation!.Transform.Position = Vector3.Zero;
        planeAugmentation.Transform.LocalEulerAngles = Vector3.Zero;
        EnableRendererColliderCanvas(planeAugmentation, false);
    }

    /// <summary>Shows or hides every renderer and canvas of the plane indicator and its children, inactive ones included.</summary>
    public void SetSurfaceIndicatorVisible(bool isVisible)
    {
        var indicator = planeFinder!.PlaneIndicator!;
        foreach (var renderer in indicator.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = isVisible;
        foreach (var canvas in indicator.GetComponentsInChildren<Engine.UI.Canvas>(includeInactive: true)) canvas.Enabled = isVisible;
    }

    /// <summary>Enables or disables every renderer, collider and canvas of <paramref name="sceneObject"/> and its
    /// children, inactive ones included.</summary>
    public void EnableRendererColliderCanvas(SceneObject sceneObject, bool enable)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var renderer in sceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = enable;
        foreach (var collider in sceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = enable;
        foreach (var canvas in sceneObject.GetComponentsInChildren<Engine.UI.Canvas>(includeInactive: true)) canvas.Enabled = enable;
    }

    /// <summary>Turns the content to face the AR camera, staying upright.</summary>
    public void RotateTowardCamera(SceneObject augmentation)
    {
        ArgumentNullException.ThrowIfNull(augmentation);
        if (ArcusCamera.Current is not { } camera) return;
        var direction = camera.Transform.Position - augmentation.Transform.Position;
        direction.Y = 0;
        augmentation.Transform.Rotation = Rotations.LookRotation(direction);
    }

    /// <summary>Saves the AR view with the UI over it as a picture in <see cref="ScreenshotPath"/> and has the gallery
    /// list it. Any failure (no folder on this platform, an unwritable one, no activity) saves nothing and is only logged.</summary>
    public void SaveScreenShot()
    {
        RenderTexture? target = null;
        Camera? arCamera = null;
        try
        {
            SetSurfaceIndicatorVisible(false);
            var backend = Graphics.Backend ?? throw new InvalidOperationException("No graphics backend to render the screenshot with.");
            // The engine's targets always carry a depth buffer for the world and draw without multisampling.
            target = new RenderTexture(backend, Screen.Width, Screen.Height);
            arCamera = ArcusCamera.Current?.Camera ?? throw new InvalidOperationException("There is no AR camera to take the screenshot with.");
            arCamera.TargetTexture = target;
            arCamera.Render();
            Stage.inst.RenderInto(backend, target);
            arCamera.TargetTexture = null;

            using var texture = target.ReadPixels("ARScreenShot");
            texture.Apply();
            var png = ImageConversion.EncodeToPng(texture);

            var file = ScreenshotPath() + ScreenshotFileName(Clock.GetLocalNow().DateTime);
            var temporary = file + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, file, overwrite: true);
            target.Dispose();
            target = null;
            ScanFile([file]);
        }
        catch (Exception exception)
        {
            EngineLog.LogWarning($"The AR screenshot was not saved: {exception.Message}");
        }
        finally
        {
            if (arCamera) arCamera!.TargetTexture = null;
            target?.Dispose();
        }
    }

    /// <summary>The screenshot folder of this platform, made when missing; the empty path (which cannot be made) on
    /// a platform without one.</summary>
    public string ScreenshotPath()
    {
        var path = Application.Platform switch
        {
            RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer =>
                Application.PersistentDataPath + ScreenshotFolderName,
            RuntimePlatform.IPhonePlayer => Application.PersistentDataPath,
            RuntimePlatform.Android => AndroidScreenshotPath,
            _ => "",
        };
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Has the platform's media scanner index the files, so the gallery lists them. Failures reach the caller.</summary>
    public void ScanFile(string[] path)
    {
        using var player = new AndroidClass(AndroidBridge.EnginePlayerClass);
        using var context = player.GetStatic<AndroidObject>("currentActivity")
            ?? throw new AndroidBridgeException("The engine player has no current activity.");
        using var connection = new AndroidObject(MediaScannerConnectionClass, context, null);
        using var scanner = new AndroidClass(MediaScannerConnectionClass);
        scanner.CallStatic("scanFile", context, path, null, null);
    }

    /// <summary>"/ar_" and the year, day of the year, hour, minute and second of <paramref name="localTime"/>, without
    /// leading zeros, then ".jpg" (the file holds PNG bytes, as the gallery takes either).</summary>
    internal static string ScreenshotFileName(DateTime localTime) =>
        string.Create(CultureInfo.InvariantCulture,
            $"/ar_{localTime.Year}_{localTime.DayOfYear}_{localTime.Hour}_{localTime.Minute}_{localTime.Second}.jpg");

    public void OnArcusStarted()
    {
        EngineLog.Log("OnArcusStarted() called.");
        stateManager = TrackerManager.Instance.GetStateManager();
        positionalDeviceTracker = TrackerManager.Instance.GetTracker<PositionalDeviceTracker>();
        smartTerrain = TrackerManager.Instance.GetTracker<SmartTerrain>();
        if (positionalDeviceTracker is not null && smartTerrain is not null)
        {
            if (!positionalDeviceTracker.IsActive) LogDeviceTrackerNeeded();
            else if (!smartTerrain.IsActive) smartTerrain.Start();
            return;
        }
        if (positionalDeviceTracker is null)
        {
            EngineLog.Log("PositionalDeviceTracker returned null. GroundPlane not supported on this device.");
            if (smartTerrain is null) EngineLog.Log("SmartTerrain returned null. GroundPlane not supported on this device.");
        }
        else
        {
            EngineLog.Log("SmartTerrain returned null. GroundPlane not supported on this device.");
        }
        onNotSupport?.Invoke();
    }

    public void OnArcusPaused(bool paused) => EngineLog.Log("OnArcusPaused(" + paused + ") called.");

    public void OnTrackerStarted()
    {
        positionalDeviceTracker = TrackerManager.Instance.GetTracker<PositionalDeviceTracker>();
        smartTerrain = TrackerManager.Instance.GetTracker<SmartTerrain>();
        if (positionalDeviceTracker is null || smartTerrain is null) return;
        if (!positionalDeviceTracker.IsActive)
        {
            LogDeviceTrackerNeeded();
            return;
        }
        if (!smartTerrain.IsActive) smartTerrain.Start();
        EngineLog.Log($"PositionalDeviceTracker is Active? {positionalDeviceTracker.IsActive}\nSmartTerrain is Active? {smartTerrain.IsActive}");
    }

    public void OnDevicePoseStatusChanged(TrackingStatus status, TrackingStatusInfo statusInfo)
    {
        EngineLog.Log($"OnDevicePoseStatusChanged({status}, {statusInfo})");
        StatusCached = status;
        StatusInfoCached = statusInfo;
        if (statusInfo == TrackingStatusInfo.Relocalizing)
        {
            if (!timer!.Enabled) timer.Start();
        }
        else if (timer!.Enabled)
        {
            timer.Stop();
        }
    }

    /// <summary>The watchdog's handler, on the timer's thread: it only raises the flag the next frame takes.</summary>
    public void TimerFinished(object? source, EventArgs e) => Volatile.Write(ref timerFinished, true);

    /// <summary>Forgets the live instance and the cached mode and status, as a new process has them.</summary>
    internal static void Reset()
    {
        m_inst = null;
        CurrentPlaneMode = PlaneMode.GROUND;
        GroundPlaneHitReceived = false;
        StatusCached = TrackingStatus.NoPose;
        StatusInfoCached = TrackingStatusInfo.Unknown;
        Clock = TimeProvider.System;
    }

    private static void LogDeviceTrackerNeeded() =>
        EngineLog.LogError("The Ground Plane feature requires the Positional Device Tracker to be started. "
            + "Please enable it in the Arcus configuration or start it from a script.");

    private void Awake()
    {
        ArcusRuntime.Initialize();
        m_inst = this;
    }

    private void Start()
    {
        SetMode(PlaneMode.GROUND);
        ArcusController.Instance.RegisterStartedCallback(OnArcusStarted);
        ArcusController.Instance.RegisterPausedCallback(OnArcusPaused);
        DeviceTrackerController.Instance.RegisterTrackerStartedCallback(OnTrackerStarted);
        DeviceTrackerController.Instance.RegisterDevicePoseStatusChangedCallback(OnDevicePoseStatusChanged);
        planeFinder!.HitTestMode = HitTestMode.Automatic;
        planeAnchor = planeAugmentation!.GetComponentInParent<AnchorBehaviour>(includeInactive: true);
        EnableRendererColliderCanvas(planeAugmentation, false);
        timer = new OneShotTimer(WatchdogMilliseconds, Clock);
        timer.Elapsed += TimerFinished;
    }

    private void Update()
    {
        if (!Volatile.Read(ref timerFinished)) return;
        ResetTrackers();
        ResetScene();
        Volatile.Write(ref timerFinished, false);
    }

    private void LateUpdate()
    {
        GroundPlaneHitReceived = automaticHitTestFrameCount == Time.FrameCount;
        SetSurfaceIndicatorVisible(SurfaceIndicatorVisibilityConditionsMet);
    }

    private void OnDestroy()
    {
        m_inst = null;
        onSet = null;
        onNotSupport = null;
        EngineLog.Log("PlaneManager destroyed.");
        // Nothing will take the watchdog's flag any more; its timer goes with the component.
        timer?.Dispose();
        if (ArcusRuntime.Session is not { } session) return;
        session.Controller.UnregisterStartedCallback(OnArcusStarted);
        session.Controller.UnregisterPausedCallback(OnArcusPaused);
        session.DeviceTrackerController.UnregisterTrackerStartedCallback(OnTrackerStarted);
        session.DeviceTrackerController.UnregisterDevicePoseStatusChangedCallback(OnDevicePoseStatusChanged);
    }
}
