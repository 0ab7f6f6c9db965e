using Engine;

namespace Sdk.Arcus;

/// <summary>The pictures of the simulated room, drawn in code so the stand-in ships no files: wooden planks, smooth
/// plaster walls with a skirting board, a plain ceiling, a patterned rug. Deterministic: the same pixels on every
/// run.</summary>
internal static class RoomTextures
{
    private const int Size = 128;
    private const int PlanksPerTexture = 4;

    public static Texture2D Planks() => Paint("Arcus floor", (x, y) =>
    {
        var plank = x * PlanksPerTexture / Size;
        var inPlank = x * PlanksPerTexture % Size;
        // Each plank has its own shade and a joint at its own height; seams between planks are dark.
        var shade = 0.85f + 0.15f * Noise(plank, 7);
        var joint = (int)(Noise(plank, 3) * Size);
        var seam = inPlank < 2 || Math.Abs(y - joint) < 1;
        var grain = 0.92f + 0.08f * MathF.Sin((x * 0.9f) + (MathF.Sin(y * 0.07f + plank) * 3));
        var k = seam ? 0.45f : shade * grain;
        return Tint(new Color(176, 122, 74), k);
    });

    public static Texture2D Plaster() => Paint("Arcus wall", (x, y) =>
    {
        // The bottom rows are the skirting board (texture rows run top to bottom), under a thin shadow line.
        var skirting = Size - Size / 12;
        if (y > skirting + 1) return Tint(new Color(250, 248, 243), 1 - 0.06f * (y - skirting) / (Size - skirting));
        if (y >= skirting) return new Color(196, 188, 178);
        // Light blue-grey plaster, a touch darker toward the floor, with broad soft stripes that repeat seamlessly.
        var height = (float)y / skirting;
        var stripes = MathF.Cos(x * 2 * MathF.PI / Size * 2);
        return Tint(Mix(new Color(228, 235, 241), new Color(209, 218, 228), height), 1 + 0.012f * stripes);
    });

    public static Texture2D Ceiling() => Paint("Arcus ceiling", (x, y) =>
    {
        // Soft broad swells, periodic in both directions so the tiles meet without seams.
        var swell = MathF.Cos(x * 2 * MathF.PI / Size) * MathF.Cos(y * 2 * MathF.PI / Size);
        return Tint(new Color(246, 244, 239), 0.985f + 0.015f * swell);
    });

    public static Texture2D Rug() => Paint("Arcus rug", (x, y) =>
    {
        int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
        if (edge < 6) return new Color(232, 210, 160);
        if (edge < 10) return new Color(150, 48, 52);
        var diamond = (Math.Abs(x - Size / 2) + Math.Abs(y - Size / 2)) / 12 % 2 == 0;
        return diamond ? new Color(176, 64, 60) : new Color(60, 82, 120);
    });

    private static Texture2D Paint(string name, Func<int, int, Color> pixel)
    {
        var rgba = new byte[Size * Size * Texture2D.BytesPerPixel];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var color = pixel(x, y);
                var i = (y * Size + x) * Texture2D.BytesPerPixel;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (color.R, color.G, color.B, 255);
            }
        }
        return new Texture2D(Size, Size, rgba, name);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static Color Tint(Color color, float k) =>
        new((byte)Math.Clamp(color.R * k, 0, 255), (byte)Math.Clamp(color.G * k, 0, 255), (byte)Math.Clamp(color.B * k, 0, 255));

    // A hash of two integers into 0..1.
    private static float Noise(int a, int b)
    {
        var h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) % 1000 / 999f;
    }
}
