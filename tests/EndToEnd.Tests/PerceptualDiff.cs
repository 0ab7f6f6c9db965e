using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// Compares two pictures as a person would glance at them: both are softened over a few pixels first, so a glyph
/// edge shading a little differently or a shape a fraction of a pixel off does not count, while a word that changes
/// weight, runs together or moves, or a panel that changes colour, does.
/// </summary>
public static class PerceptualDiff
{
    /// <summary>A softened pixel counts as changed when a channel differs by more than this (of 255).</summary>
    public const int ChannelTolerance = 24;

    /// <summary>The share of changed pixels a picture may have and still match.</summary>
    public const double ChangedShareTolerance = 0.002;

    private const int SoftenRadius = 1;
    private const int BoxArea = (2 * SoftenRadius + 1) * (2 * SoftenRadius + 1);

    /// <summary>The share of pixels that differ after softening; 1 when the sizes differ.</summary>
    public static double ChangedShare(Texture2D expected, Texture2D actual)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height) return 1;
        var a = Soften(expected);
        var b = Soften(actual);
        var changed = 0;
        for (var i = 0; i < a.Length; i += 3)
        {
            if (Math.Abs(a[i] - b[i]) > ChannelTolerance || Math.Abs(a[i + 1] - b[i + 1]) > ChannelTolerance || Math.Abs(a[i + 2] - b[i + 2]) > ChannelTolerance) changed++;
        }
        return changed / (double)(expected.Width * expected.Height);
    }

    // RGB averaged over a (2r+1)² box, edges clamped.
    private static int[] Soften(Texture2D image)
    {
        var rgba = image.GetPixels();
        var soft = new int[image.Width * image.Height * 3];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 3;
                for (var dy = -SoftenRadius; dy <= SoftenRadius; dy++)
                    for (var dx = -SoftenRadius; dx <= SoftenRadius; dx++)
                    {
                        var p = (Math.Clamp(y + dy, 0, image.Height - 1) * image.Width + Math.Clamp(x + dx, 0, image.Width - 1)) * 4;
                        soft[i] += rgba[p];
                        soft[i + 1] += rgba[p + 1];
                        soft[i + 2] += rgba[p + 2];
                    }
                for (var c = 0; c < 3; c++) soft[i + c] /= BoxArea;
            }
        }
        return soft;
    }
}
