using System.Numerics;
using Engine;

namespace Player.Demo;

/// <summary>Lines of text centred under the spinner, in the system's CJK-capable font.</summary>
public sealed class Greeting : EngineBehaviour
{
    public string[] lines = ["你好，Kestrel！", "Hello, Kestrel!"];

    /// <summary>Text height as a fraction of the screen height.</summary>
    public float size = 0.07f;

    /// <summary>Top of the first line as a fraction of the screen height.</summary>
    public float top = 0.62f;

    public Color colour = Color.White;

    private void OnGUI()
    {
        if (Graphics.Backend is not { } graphics) return;
        var font = FontLibrary.Default;
        var pixelSize = graphics.Height * size;
        var y = graphics.Height * top;
        foreach (var line in lines)
        {
            var width = font.MeasureText(line, pixelSize).X;
            graphics.DrawText(font, line, new Vector2((graphics.Width - width) / 2, y), pixelSize, colour);
            y += font.GetLineHeight(pixelSize);
        }
    }
}
