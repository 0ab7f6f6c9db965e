using Engine;

namespace Kestrel.AR;

/// <summary>
/// An afterimage taken from <see cref="ShadowPool"/>: from its activation its <see cref="alpha"/> falls by
/// <see cref="alphaMultiplier"/> every frame, its <see cref="color"/> is a pale blue of that alpha, and after
/// <see cref="activeTime"/> seconds of game time it goes back to the pool.
/// </summary>
public abstract class Afterimage : EngineBehaviour
{
    private const float TintRed = 0.5f;
    private const float TintGreen = 0.5f;
    private const float TintBlue = 1f;

    // Scenes set these by name.
    /// <summary>The colour of the current frame.</summary>
    public Color color;

    /// <summary>Seconds from activation until the afterimage goes back to the pool.</summary>
    public float activeTime;

    /// <summary>Game time of the last activation.</summary>
    public float activeStart;

    /// <summary>The alpha at activation.</summary>
    public float alphaOriginal;

    /// <summary>The factor alpha is multiplied by every frame.</summary>
    public float alphaMultiplier;

    /// <summary>The current alpha.</summary>
    public float alpha;

    /// <summary>Starts the fade: full <see cref="alphaOriginal"/>, the clock from now.</summary>
    protected void BeginFade()
    {
        alpha = alphaOriginal;
        activeStart = Time.GameTime;
    }

    /// <summary>Shows this frame's <see cref="color"/>; afterimages without a picture of their own keep it only.</summary>
    protected virtual void Show(Color tint)
    {
    }

    private void Update()
    {
        alpha *= alphaMultiplier;
        color = new Color(Channel(TintRed), Channel(TintGreen), Channel(TintBlue), Channel(alpha));
        Show(color);
        if (Time.GameTime >= activeStart + activeTime) ShadowPool.instance?.ReturnPool(SceneObject);
    }

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0, 1) * byte.MaxValue);
}
