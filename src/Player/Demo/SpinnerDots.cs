using System.Numerics;
using Engine;

namespace Player.Demo;

/// <summary>A ring of dots turning in game time: the proof that frames, time and drawing run.</summary>
public sealed class SpinnerDots : EngineBehaviour
{
    private const int DotCount = 10;
    private const float FullTurn = 2 * MathF.PI;

    /// <summary>Turns per second.</summary>
    public float speed = 0.6f;

    /// <summary>Ring radius as a fraction of the screen height.</summary>
    public float radius = 0.12f;

    /// <summary>Centre as fractions of the screen size, from the top-left.</summary>
    public Vector2 centre = new(0.5f, 0.38f);

    public Color colour = Color.FromHex("#ffb347");

    private float _angle;

    private void Update() => _angle = (_angle + speed * FullTurn * Time.DeltaTime) % FullTurn;

    private void OnGUI()
    {
        if (Graphics.Backend is not { } graphics) return;
        var middle = new Vector2(graphics.Width * centre.X, graphics.Height * centre.Y);
        var ring = graphics.Height * radius;
        var dot = ring * 0.16f;
        for (var i = 0; i < DotCount; i++)
        {
            var phase = _angle + i * FullTurn / DotCount;
            var position = middle + new Vector2(MathF.Cos(phase), MathF.Sin(phase)) * ring;
            var fade = (byte)(255 * (i + 1) / DotCount);
            graphics.FillEllipse(position, dot, dot, colour with { A = fade });
        }
    }
}
