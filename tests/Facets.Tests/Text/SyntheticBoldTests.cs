using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Text;

/// <summary>A font drawn bold for want of a bold face, at the launcher's design scale on smaller and larger screens.</summary>
public sealed class SyntheticBoldTests : IDisposable
{
    private const string Strokes = "l l l l l l l l l l l l l l l l";

    private UiBed? _bed;

    public void Dispose() => _bed?.Dispose();

    [Theory]
    [InlineData(960, 540, 26)]
    [InlineData(1280, 720, 26)]
    [InlineData(1920, 1080, 17)]
    public void Every_letter_of_a_bold_run_has_one_weight_heavier_than_the_regular_one(int width, int height, float fontSize)
    {
        _bed = new UiBed(width, height);
        GRoot.inst.SetContentScaleFactor(1920, 1080);
        FontManager.RegisterFont(new BaseFont("bold", FontLibrary.Default) { customBold = true });

        var regular = Letters(Draw(null, fontSize));
        var bold = Letters(Draw("bold", fontSize));

        Assert.Equal(Strokes.Count(c => c == 'l'), bold.Count);
        Assert.All(bold, letter => Assert.Equal(bold[0], letter));
        Assert.True(bold[0] > regular[0] * 1.15, $"bold ink {bold[0]} against regular {regular[0]}");
    }

    private byte[] Draw(string? font, float fontSize)
    {
        GRoot.inst.RemoveChildren();
        // A fractional left edge puts every second copy of the old double drawing half a pixel off.
        var field = new GTextField { font = font, fontSize = fontSize, color = Color.White, singleLine = true };
        field.text = Strokes;
        field.SetXY(40.5f, 40);
        GRoot.inst.AddChild(field);
        return _bed!.Draw();
    }

    // The summed ink of each run of lit columns.
    private List<int> Letters(byte[] pixels)
    {
        var letters = new List<int>();
        var inLetter = false;
        for (var x = 0; x < _bed!.Backend.Width; x++)
        {
            var ink = 0;
            for (var y = 0; y < _bed.Backend.Height; y++) ink += _bed.PixelAt(pixels, x, y).R;
            if (ink > 0 && !inLetter) letters.Add(0);
            if (ink > 0) letters[^1] += ink;
            inLetter = ink > 0;
        }
        return letters;
    }
}
