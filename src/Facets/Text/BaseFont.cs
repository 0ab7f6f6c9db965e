namespace Facets;

/// <summary>A font as text fields use it: an engine font under a registered name, optionally drawn with a synthetic bold.</summary>
public sealed class BaseFont(string name, Engine.Font nativeFont)
{
    public string name { get; } = name;

    public Engine.Font nativeFont { get; } = nativeFont;

    /// <summary>Draws the text heavier (<see cref="Engine.Font.SyntheticBold"/>), for fonts without a bold face.</summary>
    public bool customBold { get; set; }

    /// <summary>The engine font text fields measure and draw with.</summary>
    internal Engine.Font DrawnFont => customBold ? nativeFont.SyntheticBold : nativeFont;
}
