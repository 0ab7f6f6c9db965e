namespace Engine;

/// <summary>The rule both backends share for which pixels an edge covers: a pixel is inside when its centre is.</summary>
internal static class PixelGrid
{
    /// <summary>The first pixel whose centre lies at or after <paramref name="min"/>.</summary>
    public static int First(float min) => (int)MathF.Ceiling(min - 0.5f);

    /// <summary>One past the last pixel whose centre lies before <paramref name="max"/>.</summary>
    public static int End(float max) => (int)MathF.Ceiling(max - 0.5f);
}
