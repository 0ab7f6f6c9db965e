using Engine;

namespace Facets;

/// <summary>The fonts text fields can name: registered fonts and aliases, then engine fonts by name, then the default font.</summary>
public static class FontManager
{
    private static readonly Dictionary<string, BaseFont> Registered = [];

    /// <summary>Registers a font under its own name and, when given, under <paramref name="alias"/> too.</summary>
    public static void RegisterFont(BaseFont font, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        Registered[font.name] = font;
        if (!string.IsNullOrEmpty(alias)) Registered[alias] = font;
    }

    /// <summary>The font of that name; an unknown name falls back to the default font, so text always shows.</summary>
    public static BaseFont GetFont(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = UIConfig.defaultFont;
        if (!string.IsNullOrEmpty(name) && Registered.TryGetValue(name, out var font)) return font;
        var native = string.IsNullOrEmpty(name) ? FontLibrary.Default : FontLibrary.Find(name) ?? FontLibrary.Default;
        font = new BaseFont(string.IsNullOrEmpty(name) ? native.Name : name, native);
        Registered[font.name] = font;
        return font;
    }

    internal static void Reset() => Registered.Clear();
}
