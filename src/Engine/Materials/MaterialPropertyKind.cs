namespace Engine;

/// <summary>What a material property holds.</summary>
public enum MaterialPropertyKind
{
    Color,
    Float,
    Vector,
    Texture,
}
