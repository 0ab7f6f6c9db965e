namespace Engine;

/// <summary>What an <see cref="AnimationCurve"/> drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position (x, y, z).</summary>
    LocalPosition,

    /// <summary>The local rotation as a quaternion (x, y, z, w), interpolated along the shortest arc.</summary>
    LocalRotation,

    /// <summary>The local rotation as Euler angles in degrees (x, y, z), each interpolated on its own, so a key of
    /// 720 turns twice.</summary>
    LocalEulerAngles,

    /// <summary>The local scale (x, y, z).</summary>
    LocalScale,

    /// <summary>A float of the object's renderer, written to its property block (x).</summary>
    MaterialFloat,

    /// <summary>A vector or colour (r, g, b, a in 0..1) of the object's renderer, written to its property block.</summary>
    MaterialVector,
}
