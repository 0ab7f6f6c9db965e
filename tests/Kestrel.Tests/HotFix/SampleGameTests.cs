using System.Numerics;
using Engine;
using Engine.UI;
using Facets;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Launcher;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Update;
using Kestrel.Update;
using Tools.Build;

namespace Kestrel.Tests.HotFix;

/// <summary>The sample content as the content tool builds it, loaded from its bundles and handed to the hot-fix code
/// as the updater does once the game scene has loaded.</summary>
public sealed class SampleGameTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;

    private readonly AssetsBed _bed = new(screen: (Width, Height));
    private readonly string _built = Directory.CreateTempSubdirectory("kestrel-sample-").FullName;

    public void Dispose()
    {
        AssetBundle.DecryptionKey = null;
        _bed.Dispose();
        Directory.Delete(_built, recursive: true);
    }

    [Fact]
    public void The_game_scene_binds_the_sample_classes_and_the_entry_opens_the_game_window()
    {
        LoadGameScene();

        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();

        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
        Assert.True(InitKestrel.Success);
        var domain = InitKestrel.Appdomain!;
        var stage = domain.GetType("HotUpdateScripts.Game.LoginStage")!.ReflectionType;
        var current = stage.GetProperty("Current")!.GetValue(null)!;
        Assert.Equal(30, stage.GetField("startingCoins")!.GetValue(current));
        Assert.Equal(true, stage.GetField("musicOn")!.GetValue(current));
        Assert.Equal("Badge", ((SceneObject)stage.GetField("hiddenBadge")!.GetValue(current)!).Name);
        var spinner = stage.GetField("spinner")!.GetValue(current)!;
        Assert.Equal(1, spinner.GetType().GetProperty("Score")!.GetValue(spinner));
        Assert.StartsWith("欢迎来到 Kestrel！", (string)stage.GetProperty("WelcomeText")!.GetValue(current)!);
        var window = domain.GetType("HotUpdateScripts.UI.GameWindow")!.ReflectionType.GetProperty("inst")!.GetValue(null) as Window;
        Assert.True(window?.isShowing);

        // The profile is read off the frame from JSON (its coins through the registered importer) and comes back
        // through the dispatcher; the bound label follows.
        var coins = window!.contentPane!.GetChild("coins")!;
        _bed.Engine.RunUntil(() => coins.text == "Coins: 150");
        Assert.Equal("Welcome, Kestrel (level 1)", window.contentPane.GetChild("status")!.text);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void The_settings_page_switches_the_labels_language_and_names_the_gestures_of_its_pad()
    {
        LoadGameScene();
        Localization.ChangeLanguage("zh-CN");
        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();
        var window = (Window)HotFixType("HotUpdateScripts.UI.GameWindow").GetProperty("inst")!.GetValue(null)!;

        _bed.Engine.Tap(window.contentPane!.GetChild("settingsBtn")!);
        _bed.Engine.Frames(2);
        Assert.False(window.isShowing);
        var page = SceneObject.Find("SettingsPage")!;
        var title = Label("SettingsPage/card/title");
        _bed.Engine.Engine.RunFor(0.2);
        Assert.Equal("设置", title.Content);
        Assert.Equal("返回", Label("SettingsPage/card/backBtn/name").Content);
        Assert.True(IsHighlighted("zh-cn") && !IsHighlighted("en-us"));

        // The switch's click is recognised 0.2 s after the press, and the labels follow 0.1 s after the change.
        Click("SettingsPage/card/language/en-us");
        _bed.Engine.Engine.RunFor(0.25);
        Assert.Equal("en-us", Localization.CurrentLanguage);
        Assert.True(IsHighlighted("en-us") && !IsHighlighted("zh-cn"));
        Assert.Equal("设置", title.Content);
        _bed.Engine.Engine.RunFor(0.1);
        Assert.Equal("Settings", title.Content);
        Assert.Equal("Gesture pad", Label("SettingsPage/card/gestures/title").Content);

        var pad = "SettingsPage/card/gestures/pad";
        Click(pad);
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Click", "1"), Gesture());
        Click(pad);
        _bed.Engine.Frame(0.05);
        Click(pad);
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Double click", "2"), Gesture());
        _bed.Engine.Window!.MovePointer(Centre(pad));
        _bed.Engine.Window.SetMouseButton(0, true);
        _bed.Engine.Engine.RunFor(0.6);
        _bed.Engine.Window.SetMouseButton(0, false);
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Long press", "3"), Gesture());

        Click("SettingsPage/card/backBtn");
        _bed.Engine.Engine.RunFor(0.3);
        Assert.False(page.ActiveSelf);
        Assert.True(window.isShowing);
        Assert.Empty(_bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Text));
    }

    [Fact]
    public void While_the_game_window_covers_the_settings_page_the_toolkit_takes_the_pointer_that_lands_on_both()
    {
        LoadGameScene();
        Localization.ChangeLanguage("en-us");
        HotFixHandOff.Run("Login.engine");
        _bed.Engine.Frame();
        var window = (Window)HotFixType("HotUpdateScripts.UI.GameWindow").GetProperty("inst")!.GetValue(null)!;
        _bed.Engine.Tap(window.contentPane!.GetChild("settingsBtn")!);
        _bed.Engine.Engine.RunFor(0.3);

        window.Show();
        _bed.Engine.Frames(2);
        Click("SettingsPage/card/gestures/pad");
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Waiting for a gesture…", "0"), Gesture());

        window.Hide();
        _bed.Engine.Frames(2);
        Click("SettingsPage/card/gestures/pad");
        _bed.Engine.Engine.RunFor(0.4);
        Assert.Equal(("Click", "1"), Gesture());
    }

    private Type HotFixType(string name) => InitKestrel.Appdomain!.GetType(name)!.ReflectionType;

    private static Text Label(string path) => SceneObject.Find(path)!.GetComponent<Text>()!;

    private static bool IsHighlighted(string language) =>
        SceneObject.Find("SettingsPage/card/language/" + language)!.GetComponent<Engine.UI.Image>()!.Color == Color.FromHex("#3B82F6");

    private static (string Result, string Count) Gesture() =>
        (Label("SettingsPage/card/gestures/result").Content, Label("SettingsPage/card/gestures/countBadge/count").Content);

    private void Click(string path) => _bed.Engine.Tap(Centre(path));

    // Window pixels have their origin at the top-left, the engine UI's screen space at the bottom-left.
    private static Vector2 Centre(string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)SceneObject.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, Height - centre.Y);
    }

    // The sample content built into the bed's shipped folder, the asset loader initialised over it and the game scene
    // loaded, as at the end of an update.
    private void LoadGameScene()
    {
        ComponentTypes.RegisterAssembly(typeof(InitKestrel).Assembly);
        var repository = Checkout.Root();
        var platform = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = Path.Combine(repository, "samples", "Content"), OutputFolder = _built, Platform = Application.PlatformName,
            ScriptsFolder = Path.Combine(repository, "samples", "HotUpdateScripts"),
            SigningKeyFile = Path.Combine(repository, "samples", "Keys", "hotfix-signing.development-only.pem"),
        }, TextWriter.Null);
        foreach (var file in Directory.EnumerateFiles(platform)) File.Copy(file, Path.Combine(_bed.Shipped, Path.GetFileName(file)));
        _bed.Initialize();
        foreach (var path in Updater.SearchPaths) Assets.AddSearchPath(path);
        var scene = Assets.LoadSceneAsync("Login.engine", additive: false)!;
        _bed.Engine.RunUntil(() => scene.isDone);
    }
}
