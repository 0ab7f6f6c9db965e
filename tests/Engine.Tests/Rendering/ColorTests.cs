/*
 * Checks hex colour parsing both ways: six or eight digits, in either case and with or without the
 * hash, become channel bytes, and malformed text throws.
 */
namespace Engine.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// Without alpha digits, alpha becomes 0xff, fully opaque.
    /// </summary>
    [Theory]
    [InlineData("#db4259", 0xdb, 0x42, 0x59, 0xff)]
    [InlineData("#DB425980", 0xdb, 0x42, 0x59, 0x80)]
    [InlineData("00ff00", 0, 0xff, 0, 0xff)]
    public void Hex_colours_parse_with_and_without_alpha(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("#db425")]
    [InlineData("#gg4259")]
    [InlineData("")]
    public void Malformed_hex_colour_is_refused_with_its_text(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));

        Assert.Contains($"\"{hex}\"", error.Message);
    }
}
