namespace Engine;

/// <summary>Converts mixer volumes in decibels to linear gain.</summary>
public static class Decibels
{
    /// <summary>At or below this level a volume is silent.</summary>
    public const float Silence = -80f;

    /// <summary>The loudest volume a mixer group accepts.</summary>
    public const float Max = 20f;

    // Decibels of amplitude: 20 dB is a factor of 10.
    private const float DecibelsPerDecade = 20f;

    /// <summary>10^(dB/20), or 0 at or below <see cref="Silence"/>.</summary>
    public static float ToGain(float decibels) =>
        decibels <= Silence ? 0f : MathF.Pow(10f, decibels / DecibelsPerDecade);

    /// <summary>Clamps a requested volume into the mixer's range.</summary>
    public static float Clamp(float decibels) => Math.Clamp(decibels, Silence, Max);
}
