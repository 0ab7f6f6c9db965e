namespace Engine;

/// <summary>Makes a non-public field of a component serialised: set from scene files and copied by cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
