using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Launcher;

/// <summary>
/// A fresh engine on a manual clock with a headless window, silent audio, preferences in a temporary folder and the
/// launcher's built-in resources; restores every process-wide setting it touches.
/// </summary>
public sealed class LauncherBed : IDisposable
{
    public LauncherBed(int width = 960, int height = 540, float topInset = 0, BuildSettings? build = null,
        IGraphicsBackend? graphics = null)
    {
        Engine = new KestrelBed(window: (width, height), graphics: graphics);
        Engine.Window!.TopInset = topInset;
        Folder = Directory.CreateTempSubdirectory("kestrel-launcher-").FullName;
        Preferences.Open(Path.Combine(Folder, Preferences.FileName));
        if (build is not null) BuildSettings.Current = build;
        AudioSystem.Reset(new SilentAudioBackend());
        LoginLanguage.CanShowChinese = () => true;
    }

    public string Folder { get; }

    public KestrelBed Engine { get; }

    public ManualClock Clock => Engine.Clock;

    public HeadlessWindowBackend Window => Engine.Window!;

    public EngineLoop Loop => Engine.Loop;

    public void Frame(double seconds = EngineBed.Frame60) => Engine.Frame(seconds);

    /// <summary>Points the built-in resources at a folder of the test's own, with these files (path → text).</summary>
    public void UseResources(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Folder, "Resources");
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Directory.CreateDirectory(root);
        Resources.Root = root;
    }

    public void Dispose()
    {
        Engine.Dispose();
        AudioSystem.Reset(new SilentAudioBackend());
        Resources.Root = Resources.DefaultRoot;
        Application.Initialize(new ApplicationOptions());
        Application.TargetFrameRate = Application.PlatformDefaultFrameRate;
        Preferences.Close();
        Directory.Delete(Folder, recursive: true);
    }
}
