using System.Numerics;
using Engine;
using Engine.EventSystems;

namespace Sdk.Arcus;

/// <summary>
/// Moves the desktop phone with the mouse and keys: dragging turns it (a drag that begins on a UI layer does not),
/// the wheel and W/S move it forward and back, A/D sideways, Q/E down and up. It stays inside the room, above the
/// floor and below the ceiling. Main thread only.
/// </summary>
internal sealed class DeviceMotion
{
    private const float DegreesPerPixel = 0.2f;
    private const float MetresPerNotch = 0.25f;
    private const float WalkSpeed = 1.2f;
    private const float LiftSpeed = 0.8f;
    private const float MinPitch = -80f;
    private const float MaxPitch = 85f;
    private const float WallMargin = 0.3f;
    private const float MinHeight = 0.3f;
    private const float MaxHeight = ArcusRoom.WallHeight - 0.3f;

    private float _yaw;
    private float _pitch;
    private bool _looking;

    public DeviceMotion(Quaternion start)
    {
        var euler = Rotations.ToEuler(start);
        _pitch = Math.Clamp(euler.X > 180 ? euler.X - 360 : euler.X, MinPitch, MaxPitch);
        _yaw = euler.Y;
    }

    /// <summary>Applies this frame's input to the phone's transform.</summary>
    public void Apply(Transform device)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began) _looking = !PointerBlockers.Blocks(touch.Position);
            else if (touch.Phase == TouchPhase.Moved && _looking)
            {
                _yaw += touch.DeltaPosition.X * DegreesPerPixel;
                _pitch = Math.Clamp(_pitch - touch.DeltaPosition.Y * DegreesPerPixel, MinPitch, MaxPitch);
            }
        }
        var rotation = Rotations.Euler(_pitch, _yaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, _yaw, 0));
        var right = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, _yaw, 0));
        var step = Time.UnscaledDeltaTime;
        var move = forward * (Input.MouseScrollDelta.Y * MetresPerNotch + Axis(KeyCode.W, KeyCode.S) * WalkSpeed * step)
            + right * (Axis(KeyCode.D, KeyCode.A) * WalkSpeed * step)
            + Vector3.UnitY * (Axis(KeyCode.E, KeyCode.Q) * LiftSpeed * step);
        var position = device.Position + move;
        var limit = ArcusRoom.HalfSize - WallMargin;
        device.Position = new Vector3(
            Math.Clamp(position.X, -limit, limit),
            Math.Clamp(position.Y, ArcusRoom.FloorHeight + MinHeight, ArcusRoom.FloorHeight + MaxHeight),
            Math.Clamp(position.Z, -limit, limit));
        device.Rotation = rotation;
    }

    private static float Axis(KeyCode positive, KeyCode negative) => (Input.GetKey(positive) ? 1 : 0) - (Input.GetKey(negative) ? 1 : 0);
}
