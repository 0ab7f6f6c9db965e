namespace Engine;

/// <summary>The stored type of a preference value, kept beside the value so a read of another type is detected.</summary>
internal enum PreferenceType
{
    Int = 1,
    Float = 2,
    String = 3,
}
