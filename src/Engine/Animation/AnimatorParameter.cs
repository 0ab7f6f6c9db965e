namespace Engine;

/// <summary>A named value of an animator that transitions test; <paramref name="DefaultValue"/> is its value at start
/// (a bool or trigger is set when it is not 0).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);
