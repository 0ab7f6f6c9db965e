namespace Engine;

/// <summary>
/// The fonts of the process: the default font (a CJK-capable system font found through fontconfig, else Raylib's
/// built-in Latin font, which is logged once) and named fonts loaded from font files. Main thread only.
/// </summary>
public static class FontLibrary
{
    private const string BuiltInFontName = "Default";

    private static readonly Dictionary<string, Font> NamedFonts = [];
    private static Func<SystemFontFace?> _findSystemFace = SystemFontLocator.FindCjkFace;
    private static Font? _defaultFont;
    private static bool _hasCjkFont;

    /// <summary>The font for text that names none; resolved on first use.</summary>
    public static Font Default
    {
        get
        {
            _defaultFont ??= ResolveDefault();
            return _defaultFont;
        }
    }

    /// <summary>False when the default font is the built-in Latin one: callers then show English texts.</summary>
    public static bool HasCjkFont
    {
        get
        {
            _ = Default;
            return _hasCjkFont;
        }
    }

    /// <summary>
    /// Loads a TrueType/OpenType font or one face of a collection (.ttc) and registers it under <paramref name="name"/>.
    /// Throws <see cref="InvalidDataException"/> for a broken file and <see cref="ArgumentException"/> when the name is taken.
    /// </summary>
    public static Font Load(string name, ReadOnlySpan<byte> fontFile, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (NamedFonts.ContainsKey(name)) throw new ArgumentException($"A font named \"{name}\" is already loaded.", nameof(name));
        var font = CreateTrueTypeFont(name, fontFile, faceIndex, name);
        NamedFonts.Add(name, font);
        return font;
    }

    /// <summary>The font loaded under <paramref name="name"/>, or null.</summary>
    public static Font? Find(string name) => NamedFonts.GetValueOrDefault(name);

    /// <summary>Forgets every font and frees their atlases; the next use of <see cref="Default"/> looks the system font up with <paramref name="systemFaceLookup"/> (fontconfig when null).</summary>
    internal static void Reset(Func<SystemFontFace?>? systemFaceLookup = null)
    {
        _defaultFont?.Dispose();
        foreach (var font in NamedFonts.Values) font.Dispose();
        NamedFonts.Clear();
        _defaultFont = null;
        _hasCjkFont = false;
        _findSystemFace = systemFaceLookup ?? SystemFontLocator.FindCjkFace;
    }

    private static Font ResolveDefault()
    {
        var face = _findSystemFace();
        string problem;
        if (face is null)
        {
            problem = "fontconfig lists no Chinese font";
        }
        else
        {
            try
            {
                var font = CreateTrueTypeFont(face.Family, File.ReadAllBytes(face.Path), face.Index, face.Path);
                _hasCjkFont = true;
                return font;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                problem = e.Message;
            }
        }
        EngineLog.LogWarning($"No CJK-capable font is available ({problem}); text uses the built-in font, English only.");
        return new Font(BuiltInFontName, new DefaultFontGlyphRasterizer());
    }

    private static Font CreateTrueTypeFont(string name, ReadOnlySpan<byte> fontFile, int faceIndex, string sourceName)
    {
        var standalone = FontFile.ExtractFace(fontFile, faceIndex, sourceName);
        return new Font(name, new TrueTypeGlyphRasterizer(standalone, sourceName));
    }
}
