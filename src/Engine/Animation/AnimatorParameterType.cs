namespace Engine;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that the transition it lets through resets.</summary>
    Trigger,
}
