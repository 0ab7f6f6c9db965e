using Kestrel.Launcher;
using System.Numerics;
using Engine;
using Facets;
using Kestrel.Launcher.Windows;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Launcher.Windows;

/// <summary>
/// A fresh engine on a manual clock, a 960 × 540 stage laid out for 1920 × 1080, the launcher's built-in packages in
/// one language branch and preferences of the test's own. Frames are stepped by the test; the windows are disposed after.
/// </summary>
public sealed class WindowBed : IDisposable
{
    public const double Frame60 = EngineBed.Frame60;

    /// <summary>A little more than the 0.3 s scale tweens, so that one step always finishes them.</summary>
    public const double PastAnimation = OutWinBase.AnimationSeconds + 0.05;

    private const string LauncherTexts = "Text/text_program_login";
    private const int ScreenWidth = 960;
    private const int ScreenHeight = 540;
    private const int DesignWidth = 1920;
    private const int DesignHeight = 1080;

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-windows-").FullName;

    public WindowBed(string branch = "zh")
    {
        Engine = new KestrelBed(window: (ScreenWidth, ScreenHeight));
        Preferences.Open(Path.Combine(_folder, Preferences.FileName));
        UIPackage.branch = branch;
        LoginLanguage.language = branch == "en" ? LoginLanguage.Language.en : LoginLanguage.Language.zh;
        LoginLanguage.LoadText(LauncherTexts);
        Stage.inst.SetSize(ScreenWidth, ScreenHeight);
        GRoot.inst.SetContentScaleFactor(DesignWidth, DesignHeight);
    }

    /// <summary>Switches the language branch; call it before the first window is built.</summary>
    public void UseBranch(string branch) => UIPackage.branch = branch;

    public KestrelBed Engine { get; }

    public ManualClock Clock => Engine.Clock;

    public EngineLoop Loop => Engine.Loop;

    public void Frame(double seconds = Frame60) => Engine.Frame(seconds);

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds) => Engine.Engine.RunFor(seconds);

    /// <summary>A press and release at the centre of <paramref name="target"/>, through the window.</summary>
    public void Tap(GObject target) => Engine.Tap(target);

    public void Tap(Vector2 screenPoint) => Engine.Tap(screenPoint);

    /// <summary>Taps across <paramref name="target"/> row by row until <paramref name="found"/> holds; false when nothing did it.</summary>
    public bool TapAcross(GObject target, Func<bool> found, Action afterMiss)
    {
        const float Step = 4f;
        var from = target.LocalToGlobal(Vector2.Zero);
        var to = target.LocalToGlobal(target.size);
        for (var y = from.Y + Step / 2; y < to.Y; y += Step)
        {
            for (var x = from.X + Step / 2; x < to.X; x += Step)
            {
                Tap(new Vector2(x, y));
                if (found()) return true;
                afterMiss();
            }
        }
        return false;
    }

    public void Dispose()
    {
        Engine.Dispose();
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }
}
