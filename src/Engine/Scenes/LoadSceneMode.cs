namespace Engine;

/// <summary>Single replaces every loaded scene (objects kept across loads survive); additive adds to them.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
