using System.Numerics;
using Engine;
using Sdk.Arcus;

namespace Sdk.Tests.Arcus;

/// <summary>A fresh engine with a window, the AR stand-in installed with a scenario, the runtime initialised, an AR
/// camera standing 1.4 m above the floor looking down at it, and a plane finder whose reports the bed records.</summary>
internal sealed class ArcusBed : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    public ArcusBed(ArcusScenario? scenario = null, IGraphicsBackend? graphics = null)
    {
        Engine = new EngineBed(window: (Width, Height), graphics: graphics);
        ArcusRuntime.Reset();
        ArcusStandIn.Install(scenario ?? new ArcusScenario());
        ArcusRuntime.Initialize();
        Session = ArcusRuntime.Session!;

        var cameraObject = new SceneObject("AR Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 1.4f, -1.5f);
        cameraObject.Transform.Rotation = Rotations.Euler(35, 0, 0);
        ArCamera = cameraObject.GetComponent<Camera>()!;
        cameraObject.AddComponent<ArcusCamera>();

        Indicator = new SceneObject("Indicator");
        Finder = new SceneObject("Plane Finder").AddComponent<PlaneFinderBehaviour>();
        Finder.PlaneIndicator = Indicator;
        Finder.OnAutomaticHitTest.AddListener(hit => AutomaticHits.Add(hit!));
        Finder.OnInteractiveHitTest.AddListener(Taps.Add);

        Session.Controller.RegisterStartedCallback(() => Reports.Add("started"));
        Session.Controller.RegisterPausedCallback(paused => Reports.Add($"paused {paused}"));
        Session.DeviceTrackerController.RegisterTrackerStartedCallback(() => Reports.Add("tracker started"));
        Session.DeviceTrackerController.RegisterDevicePoseStatusChangedCallback((status, info) => Reports.Add($"{status} {info}"));
    }

    public EngineBed Engine { get; }

    public ArcusSession Session { get; }

    public Camera ArCamera { get; }

    public SceneObject Indicator { get; }

    public PlaneFinderBehaviour Finder { get; }

    public List<string> Reports { get; } = [];

    public List<HitTestResult> AutomaticHits { get; } = [];

    public List<HitTestResult?> Taps { get; } = [];

    public PositionalDeviceTracker? DeviceTracker => Session.TrackerManager.GetTracker<PositionalDeviceTracker>();

    public SmartTerrain? SmartTerrain => Session.TrackerManager.GetTracker<SmartTerrain>();

    /// <summary>Runs the first frame (the session starts), starts the smart terrain and lets tracking settle.</summary>
    public void StartTracked()
    {
        Engine.Frame();
        SmartTerrain!.Start();
        Engine.RunFor(ArcusScenario.DefaultInitializingSeconds);
    }

    /// <summary>Turns the phone by a drag across the middle of the window, far enough to find the floor.</summary>
    public void Scan() => Engine.Drag(new Vector2(100, 90), new Vector2(220, 90));

    public void Dispose()
    {
        Engine.Dispose();
        ArcusRuntime.Reset();
    }
}
