using System.Numerics;

namespace Engine;

/// <summary>
/// A two-component vector of 32-bit integers (grid cells, pixel sizes). Arithmetic wraps on overflow, as int arithmetic
/// does; division truncates toward zero and, as int division does, raises for a zero divisor (and for MinValue / -1).
/// </summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>(0, 0).</summary>
    public static Vector2Int Zero => new(0, 0);

    /// <summary>(1, 1).</summary>
    public static Vector2Int One => new(1, 1);

    /// <summary>The sum of the squared components, in int arithmetic.</summary>
    public readonly int SqrMagnitude => X * X + Y * Y;

    /// <summary>The length: the square root of <see cref="SqrMagnitude"/>.</summary>
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The distance between two points; the squares are summed as floats, so it does not wrap.</summary>
    public static float Distance(Vector2Int a, Vector2Int b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2Int operator -(Vector2Int v) => new(-v.X, -v.Y);

    public static Vector2Int operator *(Vector2Int v, int factor) => new(v.X * factor, v.Y * factor);

    public static Vector2Int operator *(int factor, Vector2Int v) => v * factor;

    public static Vector2Int operator /(Vector2Int v, int divisor) => new(v.X / divisor, v.Y / divisor);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    public readonly bool Equals(Vector2Int other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => $"({X}, {Y})";
}
