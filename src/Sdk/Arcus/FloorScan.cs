using System.Numerics;
using Engine;

namespace Sdk.Arcus;

/// <summary>The smart-terrain tracker's search for the floor: the floor is found once the device, while tracked, has
/// moved or turned enough for the scene's depth to show. Main thread only.</summary>
internal sealed class FloorScan(ArcusScenario scenario, float floorHeight)
{
    private Vector3? _lastPosition;
    private Quaternion _lastRotation;
    private float _moved;
    private float _turned;

    public bool IsFound { get; private set; }

    /// <summary>Height of the floor plane in world units.</summary>
    public float Height { get; } = floorHeight;

    /// <summary>Takes in the device pose of this frame.</summary>
    public void Observe(Vector3 position, Quaternion rotation)
    {
        if (IsFound) return;
        if (_lastPosition is { } last)
        {
            _moved += Vector3.Distance(last, position);
            _turned += AngleDegrees(_lastRotation, rotation);
        }
        _lastPosition = position;
        _lastRotation = rotation;
        if (_moved < scenario.ScanMovement && _turned < scenario.ScanDegrees) return;
        IsFound = true;
        EngineLog.Log($"[Arcus] Floor found at height {Height} after moving {_moved:0.00} m and turning {_turned:0} degrees.");
    }

    /// <summary>Loses the floor; the scan starts over.</summary>
    public void Forget()
    {
        IsFound = false;
        _lastPosition = null;
        _moved = _turned = 0;
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2 * MathF.Acos(dot) * 180 / MathF.PI;
    }
}
