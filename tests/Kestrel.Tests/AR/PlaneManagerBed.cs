using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;
using Sdk.Arcus;
using Sdk.Support;

namespace Kestrel.Tests.AR;

/// <summary>
/// The AR scene as scene data (<see cref="Scene"/>): an AR camera 1.4 m above the floor looking down at it, the plane
/// finder with its indicator and positioning behaviour, the content under its anchor and the plane manager the
/// finder's two hit-test events call. Loaded into a fresh system with a window and the AR stand-in on the bed's test
/// clock; the persistent data folder is the bed's own.
/// </summary>
internal sealed class PlaneManagerBed : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    // Rotation [x, y, z, w]: 35 degrees about x, looking down.
    public const string Scene = """
        {
          "objects": [
            { "id": 1, "name": "AR Camera", "tag": "MainCamera", "position": [0, 1.4, -1.5], "rotation": [0.3007058, 0, 0, 0.9537170],
              "components": [ { "type": "Camera", "fields": { "fieldOfView": 60, "nearClipPlane": 0.05 } }, { "type": "ArcusCamera" } ] },
            { "id": 2, "name": "Ground Plane Stage", "components": [ { "type": "AnchorBehaviour" } ],
              "children": [
                { "id": 3, "name": "Kestrel", "position": [0.5, 0.2, 0.5], "rotation": [0, 0.3826834, 0, 0.9238795], "scale": [0.4, 0.4, 0.4],
                  "components": [ { "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }, { "type": "BoxCollider" } ] } ] },
            { "id": 4, "name": "Plane Finder",
              "components": [
                { "type": "PlaneFinderBehaviour", "fields": {
                    "hitTestMode": "Interactive",
                    "planeIndicator": { "$ref": 5 },
                    "contentPositioningBehaviour": { "$ref": 4 },
                    "onAutomaticHitTest": { "persistentCalls": [ { "target": { "$ref": 6 }, "component": "PlaneManager", "method": "HandleAutomaticHitTest" } ] },
                    "onInteractiveHitTest": { "persistentCalls": [ { "target": { "$ref": 6 }, "component": "PlaneManager", "method": "HandleInteractiveHitTest" } ] } } },
                { "type": "ContentPositioningBehaviour", "fields": { "duplicateStage": true, "anchorStage": { "$ref": 2 } } } ] },
            { "id": 5, "name": "Plane Indicator", "scale": [0.03, 1, 0.03],
              "components": [ { "type": "MeshFilter", "fields": { "primitive": "Plane" } }, { "type": "MeshRenderer" } ] },
            { "id": 6, "name": "Plane Manager",
              "components": [ { "type": "PlaneManager", "fields": {
                  "planeFinder": { "$ref": 4 }, "planeAugmentation": { "$ref": 3 }, "midAirAnchor": { "$ref": 7 }, "placementAnchor": { "$ref": 8 } } } ] },
            { "id": 7, "name": "Mid Air Anchor", "components": [ { "type": "AnchorBehaviour" } ] },
            { "id": 8, "name": "Placement Anchor", "components": [ { "type": "AnchorBehaviour" } ] }
          ]
        }
        """;

    private readonly ManualTimeProvider _time;

    public PlaneManagerBed(ArcusScenario? scenario = null, IGraphicsBackend? graphics = null, RuntimePlatform? platform = null,
        DateTimeOffset? now = null)
    {
        Bed = new KestrelBed(window: (Width, Height), graphics: graphics);
        Data = Directory.CreateTempSubdirectory("kestrel-ar-").FullName;
        Application.Initialize(new ApplicationOptions { PersistentDataPath = Data, Platform = platform });
        SupportStandIns.Register(new SupportOptions());
        ComponentTypes.RegisterAssembly(typeof(PlaneManager).Assembly);
        ArcusStandIn.Install(scenario ?? new ArcusScenario { InitializingSeconds = 0.5, ScanMovement = 0, ScanDegrees = 0 });
        _time = new ManualTimeProvider(Bed.Clock, now);
        PlaneManager.Clock = _time;

        var load = SceneManager.LoadSceneAsync(SceneSource.FromText("AR", "AR", Scene), LoadSceneMode.Single);
        Bed.FramesUntil(() => load.IsDone);
        Manager = PlaneManager.inst!;
        Content = SceneObject.Find("Kestrel")!;
        Stage = SceneObject.Find("Ground Plane Stage")!.GetComponent<AnchorBehaviour>()!;
        Finder = SceneObject.Find("Plane Finder")!.GetComponent<PlaneFinderBehaviour>()!;
        Indicator = Finder.PlaneIndicator!.GetComponent<MeshRenderer>()!;
        Manager.onSet = () => Placements++;
        Manager.onNotSupport = () => NotSupported++;
    }

    public KestrelBed Bed { get; }

    public string Data { get; }

    public ArcusSession Session => ArcusRuntime.Session!;

    public PlaneManager Manager { get; }

    public SceneObject Content { get; }

    public AnchorBehaviour Stage { get; }

    public PlaneFinderBehaviour Finder { get; }

    public MeshRenderer Indicator { get; }

    public int Placements { get; private set; }

    public int NotSupported { get; private set; }

    public bool ContentShown => Content.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>Runs until the device is tracked/normal with the floor under the screen centre.</summary>
    public void Track()
    {
        Bed.FramesUntil(() => Session.StateManager.IsFloorFound && PlaneManager.TrackingStatusIsTrackedAndNormal);
        Bed.Frame();
    }

    /// <summary>A tap on the floor in front of the camera, below the screen centre (window pixels from the top-left).</summary>
    public void TapFloor() => Bed.Tap(new System.Numerics.Vector2(Width / 2f, Height * 0.75f));

    public void Dispose()
    {
        Bed.Dispose();
        _time.Dispose();
        Directory.Delete(Data, recursive: true);
    }
}
