namespace Engine;

/// <summary>Adding a component of the marked type first gives its object a transform of <see cref="Kind"/> (a rect transform for UI).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequireTransformAttribute(Type kind) : Attribute
{
    public Type Kind { get; } = kind;
}
