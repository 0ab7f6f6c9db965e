/*
 * Gives launcher tests an engine whose time moves only when Frame advances the manual clock and
 * runs one loop step. The constructor replaces process-wide state and Dispose puts it back, so one
 * bed must be disposed before the next is created, and beds must not overlap in parallel tests.
 */
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Settings;

namespace Kestrel.Tests.Launcher;

/// <summary>
/// A fresh engine on a manual clock with a headless window, silent audio, preferences in a temporary folder and the
/// launcher's built-in resources; restores every process-wide setting it touches.
/// </summary>
public sealed class LauncherBed : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both fields hold the values from
    /// before the body overwrites them.
    /// </summary>
    private readonly BuildSettings _previousBuild = BuildSettings.Current;
    private readonly Func<bool> _previousChineseCheck = LoginLanguage.CanShowChinese;

    public LauncherBed(int width = 960, int height = 540, float topInset = 0, BuildSettings? build = null,
        IGraphicsBackend? graphics = null)
    {
        Folder = Directory.CreateTempSubdirectory("kestrel-launcher-").FullName;
        Preferences.Open(Path.Combine(Folder, Preferences.FileName));
        BuildSettings.Current = build ?? new BuildSettings();
        Window.Open(width, height, "launcher", resizable: false);
        Window.TopInset = topInset;
        Loop = new EngineLoop(Clock, graphics, Window);
        AudioSystem.Reset(new SilentAudioBackend());
        TimeScale.Clear();
        GameStats.ResetCounts();
        LoginLanguage.lanTextDic = null;
        LoginLanguage.CanShowChinese = () => true;
    }

    public string Folder { get; }

    public ManualClock Clock { get; } = new();

    public HeadlessWindowBackend Window { get; } = new();

    public EngineLoop Loop { get; }

    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Loop.Step();
    }

    /// <summary>Points the built-in resources at a folder of the test's own, with these files (path → text).</summary>
    public void UseResources(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Folder, "Resources");
        foreach (var (path, text) in files)
        {
            // The path may include subfolders, which are created first because WriteAllText does
            // not make missing directories.
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        // Needed when no files are passed: the loop then creates nothing, and the root would point
        // at a missing folder.
        Directory.CreateDirectory(root);
        Resources.Root = root;
    }

    /// <summary>
    /// The loop shuts down first, while preferences are still open and the folder still exists.
    /// Preferences close before the folder is deleted, since their file lives in it.
    /// </summary>
    public void Dispose()
    {
        Loop.Shutdown();
        AudioSystem.Reset(new SilentAudioBackend());
        Resources.Root = Resources.DefaultRoot;
        Stage.inst.soundVolume = 1;
        TimeScale.Clear();
        GameStats.ResetCounts();
        LoginLanguage.lanTextDic = null;
        LoginLanguage.CanShowChinese = _previousChineseCheck;
        BuildSettings.Current = _previousBuild;
        Application.Initialize(new ApplicationOptions());
        Application.TargetFrameRate = Application.PlatformDefaultFrameRate;
        Preferences.Close();
        Directory.Delete(Folder, recursive: true);
    }
}
