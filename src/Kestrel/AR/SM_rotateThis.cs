using System.Numerics;
using Engine;

namespace Kestrel.AR;

/// <summary>
/// Turns its object at a constant rate about its own axes. Each enable after the first starts again from the local
/// rotation the object had when it was first enabled.
/// </summary>
public class SM_rotateThis : EngineBehaviour
{
    // Scenes set these by name.
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotationVector = new(90, 0, 0);

    /// <summary>The local Euler angles at the first enable.</summary>
    public float startX;
    public float startY;
    public float startZ;

    /// <summary>True until the first enable has remembered the start angles.</summary>
    public bool firstEnable = true;

    private void OnEnable()
    {
        if (firstEnable)
        {
            var start = Transform.LocalEulerAngles;
            (startX, startY, startZ) = (start.X, start.Y, start.Z);
            firstEnable = false;
            return;
        }
        Transform.LocalEulerAngles = new Vector3(startX, startY, startZ);
    }

    private void Update() => Transform.Rotate(rotationVector * Time.DeltaTime);
}
