/*
 * Checks that Register returns the same font object that FontManager finds as "font1", and that it
 * wraps the engine's default font.
 */
using Engine;
using Facets;
using Kestrel.Launcher;

namespace Kestrel.Tests.Launcher;

public sealed class LauncherFontTests
{
    [Fact]
    public void Registers_the_engine_default_font_under_the_launcher_name()
    {
        using var bed = new LauncherBed();

        var font = LauncherFont.Register();

        Assert.Same(font, FontManager.GetFont("font1"));
        Assert.Same(FontLibrary.Default, font.nativeFont);
    }
}
