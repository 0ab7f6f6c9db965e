using System.Numerics;

namespace Engine;

/// <summary>
/// A light for lit materials. Lit surfaces take the first enabled directional light and the sum of the enabled
/// ambient lights (or <see cref="DefaultAmbient"/> when there is none). Lights light every layer.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>The ambient colour of a scene without ambient lights.</summary>
    public static readonly Color DefaultAmbient = new(51, 51, 51);

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private LightType type;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1;
#pragma warning restore IDE1006

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0, value);
    }

    /// <summary>The lighting the live lights give lit surfaces now.</summary>
    internal static WorldLighting Current()
    {
        Light? sun = null;
        var ambient = Vector3.Zero;
        var anyAmbient = false;
        foreach (var light in WorldRegistry.Lights)
        {
            if (light.type == LightType.Ambient)
            {
                ambient += light.Linear();
                anyAmbient = true;
            }
            else sun ??= light;
        }
        if (!anyAmbient) ambient = Rgb(DefaultAmbient);
        return sun is null
            ? new WorldLighting(Vector3.UnitZ, Vector3.Zero, ambient)
            : new WorldLighting(Vector3.Normalize(sun.Transform.Forward), sun.Linear(), ambient);
    }

    private Vector3 Linear() => Rgb(color) * intensity;

    private static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private void OnEnable() => WorldRegistry.Lights.Add(this);

    private void OnDisable() => WorldRegistry.Lights.Remove(this);
}
