using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Text;

/// <summary>Link underlines on a screen smaller than the design, where a design pixel is half a screen pixel.</summary>
public sealed class LinkUnderlineTests : IDisposable
{
    private readonly UiBed _bed = new(960, 540);

    public LinkUnderlineTests() => GRoot.inst.SetContentScaleFactor(1920, 1080);

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(40f)]
    [InlineData(40.5f)]
    [InlineData(41f)]
    [InlineData(41.5f)]
    public void A_link_is_underlined_wherever_it_falls_on_the_pixel_grid(float y)
    {
        var field = new GRichTextField { fontSize = 30, singleLine = true };
        field.text = "[url=1]Privacy Policy[/url]";
        field.SetXY(40, y);
        GRoot.inst.AddChild(field);

        var pixels = _bed.Draw();

        // The underline is the row lit across (nearly) the link's whole width, which no row of letters is.
        var left = (int)MathF.Ceiling(field.x / 2) + 1;
        var right = (int)((field.x + field.width) / 2) - 1;
        var widest = 0;
        for (var row = 0; row < _bed.Backend.Height; row++)
        {
            var lit = 0;
            for (var x = left; x < right; x++) lit += _bed.PixelAt(pixels, x, row) != Color.Black ? 1 : 0;
            widest = Math.Max(widest, lit);
        }
        Assert.True(widest >= (right - left) * 0.95, $"no underline: the widest row lights {widest} of {right - left} columns");
    }
}
