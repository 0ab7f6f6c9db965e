using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A colour of four bytes, red, green, blue and alpha (255 is opaque). Laid out as RGBA in memory.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color(byte R, byte G, byte B, byte A = byte.MaxValue)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Blue = new(0, 0, 255);
    public static readonly Color Yellow = new(255, 235, 4);
    public static readonly Color Gray = new(128, 128, 128);

    private const int RgbDigits = 6;
    private const int RgbaDigits = 8;

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); throws <see cref="FormatException"/> naming the text otherwise.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.AsSpan().Trim();
        if (digits.StartsWith("#")) digits = digits[1..];
        if ((digits.Length != RgbDigits && digits.Length != RgbaDigits)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"Colour \"{hex}\" is not #RRGGBB or #RRGGBBAA.");
        }
        if (digits.Length == RgbDigits) value = (value << 8) | byte.MaxValue;
        return new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
