using Engine;
using Facets;

namespace Kestrel.Launcher;

/// <summary>
/// The launcher's font "font1": the system's CJK-capable font the engine finds (its built-in Latin font when there is
/// none), registered with the UI toolkit before the start-up configures it. Main thread only.
/// </summary>
public static class LauncherFont
{
    /// <summary>The name the launcher's packages and the toolkit's default font use.</summary>
    public const string Name = "font1";

    /// <summary>Registers the engine's default font under <see cref="Name"/> and returns it.</summary>
    public static BaseFont Register()
    {
        var font = new BaseFont(Name, FontLibrary.Default);
        FontManager.RegisterFont(font);
        return font;
    }
}
