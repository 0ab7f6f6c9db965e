using Engine;

namespace Sdk.Arcus;

/// <summary>
/// The AR camera: put it on the object of the camera that shows the AR view. On the desktop it is the phone held over
/// a room: in its first update it builds the room (the camera image, on the object's layer) and starts the runtime's
/// session, if the runtime was initialised; from then on the mouse and keys move it (see <see cref="DeviceMotion"/>),
/// the injection keys act (see <see cref="ArcusKeys"/>) and the session takes each frame's pose. The application
/// pausing pauses the session. Main thread only.
/// </summary>
public sealed class ArcusCamera : EngineBehaviour
{
    private DeviceMotion? _motion;
    private SceneObject? _room;
    private ArcusSession? _session;

    /// <summary>The enabled AR camera, or null.</summary>
    public static ArcusCamera? Current { get; private set; }

    /// <summary>The engine camera on the same object.</summary>
    public Camera? Camera => GetComponent<Camera>();

    private void OnEnable() => Current = this;

    private void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void Update()
    {
        if (_motion is null)
        {
            _motion = new DeviceMotion(Transform.Rotation);
            _room = ArcusRoom.Build(SceneObject.Layer);
        }
        if (_session is null && ArcusRuntime.Session is { } session)
        {
            _session = session;
            session.Start();
        }
        if (_session is null) return;
        if (!_session.Controller.IsPaused) _motion.Apply(Transform);
        ArcusKeys.Apply(_session);
        _session.Step(Time.UnscaledDeltaTime, Transform.Position, Transform.Rotation);
    }

    private void OnApplicationPause(bool paused) => _session?.SetPaused(paused);

    private void OnDestroy()
    {
        _session?.Stop();
        if (_room) Destroy(_room);
    }
}
