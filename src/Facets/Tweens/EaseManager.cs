/*
 * Turns linear progress into eased progress with one stateless formula per ease type.
 */
namespace Facets;

/// <summary>Evaluates ease curves: progress 0..1 in, eased progress out (may overshoot for back easing).</summary>
public static class EaseManager
{
    /// <summary>
    /// Makes BackOut peak at about 1.1 near t = 0.58 before it settles at 1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(EaseType ease, float t)
    {
        // TransitionItem passes values above 1 once its duration is over; clamping holds the
        // target at its end.
        t = Math.Clamp(t, 0f, 1f);
        // The InOut halves meet at 0.5: QuadInOut gives 2 * 0.25 = 0.5 there.
        return ease switch
        {
            EaseType.Linear => t,
            EaseType.SineIn => 1 - MathF.Cos(t * MathF.PI / 2),
            EaseType.SineOut => MathF.Sin(t * MathF.PI / 2),
            EaseType.SineInOut => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            EaseType.QuadIn => t * t,
            EaseType.QuadOut => 1 - (1 - t) * (1 - t),
            EaseType.QuadInOut => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            EaseType.CubicIn => t * t * t,
            EaseType.CubicOut => 1 - MathF.Pow(1 - t, 3),
            EaseType.CubicInOut => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            EaseType.BackOut => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}
