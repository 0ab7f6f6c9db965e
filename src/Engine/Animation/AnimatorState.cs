namespace Engine;

/// <summary>
/// A state of an animator controller: the clip it plays, and the parameters it puts back to their defaults when it is
/// entered (so a bool that started it does not start it again once it is left).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, IReadOnlyList<string>? resetOnEnter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        Name = name;
        Clip = clip;
        ResetOnEnter = [.. resetOnEnter ?? []];
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public IReadOnlyList<string> ResetOnEnter { get; }
}
