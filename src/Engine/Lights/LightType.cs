namespace Engine;

public enum LightType
{
    /// <summary>Parallel light shining along the object's +z.</summary>
    Directional,

    /// <summary>Light from everywhere, added to every lit surface.</summary>
    Ambient,
}
