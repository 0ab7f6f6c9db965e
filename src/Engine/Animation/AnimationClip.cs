namespace Engine;

/// <summary>
/// Curves played together, as long as the longest of them; played once (holding its last values) or looping. A clip
/// without curves holds still.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationCurve> curves, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(curves);
        Name = name;
        Curves = [.. curves];
        Loop = loop;
        Length = Curves.Count == 0 ? 0 : Curves.Max(c => c.Duration);
    }

    public string Name { get; }

    public IReadOnlyList<AnimationCurve> Curves { get; }

    public bool Loop { get; }

    /// <summary>Seconds: the time of the last key of any curve.</summary>
    public float Length { get; }

    /// <summary>The time in the clip after <paramref name="stateTime"/> seconds of play.</summary>
    public float ClipTime(float stateTime) =>
        Length <= 0 ? 0 : Loop ? stateTime % Length : Math.Min(stateTime, Length);

    /// <summary>How many times the clip has played after <paramref name="stateTime"/> seconds (1: once through); a clip
    /// of no length has played as soon as it starts.</summary>
    public float NormalizedTime(float stateTime) => Length <= 0 ? 1 : stateTime / Length;
}
