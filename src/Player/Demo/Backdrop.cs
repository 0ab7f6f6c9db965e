using Engine;

namespace Player.Demo;

/// <summary>Sets the colour every frame starts from.</summary>
public sealed class Backdrop : EngineBehaviour
{
    public Color colour = Color.FromHex("#1d2b3a");

    private void OnEnable() => Graphics.ClearColor = colour;
}
