using System.Numerics;

namespace Facets;

/// <summary>The value of a tween: up to four components (a number uses <see cref="x"/>, a pair <see cref="x"/> and <see cref="y"/>).</summary>
public sealed class TweenValue
{
    public float x { get; internal set; }

    public float y { get; internal set; }

    public Vector2 vec2 => new(x, y);

    internal void Set(Vector2 value)
    {
        x = value.X;
        y = value.Y;
    }
}
