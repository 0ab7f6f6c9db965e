using System.Numerics;

namespace Facets;

/// <summary>
/// One keyframe of a transition: at <see cref="Time"/> it sets a property of its target, or tweens it from
/// <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds.
/// </summary>
internal sealed class TransitionItem(GObject target, TransitionActionType type, float time, float duration, Vector2 from, Vector2 to, EaseType ease, string? label)
{
    public GObject Target { get; } = target;

    public TransitionActionType Type { get; } = type;

    public float Time { get; } = time;

    public float Duration { get; } = duration;

    public Vector2 From { get; } = from;

    public Vector2 To { get; } = to;

    public EaseType Ease { get; } = ease;

    public string? Label { get; } = label;

    public float End => Time + Duration;

    /// <summary>Puts the target where the keyframe has it <paramref name="t"/> seconds into the transition.</summary>
    public void Apply(float t)
    {
        if (t < Time) return;
        var progress = Duration > 0 ? EaseManager.Evaluate(Ease, (t - Time) / Duration) : 1f;
        var value = Vector2.Lerp(From, To, progress);
        switch (Type)
        {
            case TransitionActionType.XY: Target.SetXY(value.X, value.Y); break;
            case TransitionActionType.Size: Target.SetSize(value.X, value.Y); break;
            case TransitionActionType.Scale: Target.SetScale(value.X, value.Y); break;
            case TransitionActionType.Alpha: Target.alpha = value.X; break;
            case TransitionActionType.Rotation: Target.rotation = value.X; break;
            case TransitionActionType.Visible: Target.visible = To.X != 0; break;
        }
    }
}
