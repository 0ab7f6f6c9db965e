using System.Numerics;

namespace Engine;

/// <summary>
/// A three-component vector of 32-bit integers (grid cells). Arithmetic wraps on overflow, as int arithmetic does;
/// division truncates toward zero and, as int division does, raises for a zero divisor (and for MinValue / -1).
/// </summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    public Vector3Int(int x, int y, int z = 0)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>(0, 0, 0).</summary>
    public static Vector3Int Zero => new(0, 0, 0);

    /// <summary>(1, 1, 1).</summary>
    public static Vector3Int One => new(1, 1, 1);

    /// <summary>The sum of the squared components, in int arithmetic.</summary>
    public readonly int SqrMagnitude => X * X + Y * Y + Z * Z;

    /// <summary>The length: the square root of <see cref="SqrMagnitude"/>.</summary>
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The distance between two points; the squares are summed as floats, so it does not wrap.</summary>
    public static float Distance(Vector3Int a, Vector3Int b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3Int operator -(Vector3Int v) => new(-v.X, -v.Y, -v.Z);

    public static Vector3Int operator *(Vector3Int v, int factor) => new(v.X * factor, v.Y * factor, v.Z * factor);

    public static Vector3Int operator *(int factor, Vector3Int v) => v * factor;

    public static Vector3Int operator /(Vector3Int v, int divisor) => new(v.X / divisor, v.Y / divisor, v.Z / divisor);

    public static bool operator ==(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);

    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vector3Int other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector3Int other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
