namespace Facets.Skeleton;

/// <summary>A named moment of an animation (a footstep, a wave) with optional values, raised through <see cref="TrackEntry.Event"/>.</summary>
public sealed class AnimationEvent(string name, float time, int intValue, float floatValue, string stringValue)
{
    public string Name { get; } = name;

    /// <summary>Seconds from the start of the animation.</summary>
    public float Time { get; } = time;

    public int Int { get; } = intValue;

    public float Float { get; } = floatValue;

    public string String { get; } = stringValue;
}
