using System.Numerics;

namespace Engine;

/// <summary>
/// Rotations in the engine's left-handed space. Euler angles are degrees, applied about z, then x, then y; a
/// positive angle about y turns +z toward +x, and one about x turns +z toward −y (the view tilts down).
/// </summary>
public static class Rotations
{
    private const float DegreesToRadians = MathF.PI / 180;
    private const float RadiansToDegrees = 180 / MathF.PI;

    // Past this the pitch is treated as straight up or down and the roll folds into the yaw.
    private const float GimbalLimit = 0.99999f;

    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>The Euler angles of a rotation, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        var sinPitch = Math.Clamp(-m.M32, -1, 1);
        float x = MathF.Asin(sinPitch), y, z;
        if (MathF.Abs(sinPitch) > GimbalLimit)
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        else
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap(x * RadiansToDegrees), Wrap(y * RadiansToDegrees), Wrap(z * RadiansToDegrees));
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        // Looking along the up direction: any right angle will do.
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360;
        if (wrapped < 0) wrapped += 360;
        // Rounding can leave a hair below 360 for what is 0.
        return wrapped >= 360 - 1e-4f ? 0 : wrapped;
    }
}
