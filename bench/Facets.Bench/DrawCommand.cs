using System.Numerics;
using Engine;

namespace Facets.Bench;

/// <summary>One recorded backend call with its arguments; unused fields stay default.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Rect Rect;
    public Rect Source;
    public Vector2 A, B, C;
    public float Size, Radius, Rotation;
    public Color Color;
    public TextureHandle Texture;
    public Font? Font;
    public string? Text;
}
