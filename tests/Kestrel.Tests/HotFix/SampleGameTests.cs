using Engine;
using Facets;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Update;
using Kestrel.Update;
using Tools.Build;

namespace Kestrel.Tests.HotFix;

/// <summary>The sample content as the content tool builds it, loaded from its bundles and handed to the hot-fix code
/// as the updater does once the game scene has loaded.</summary>
public sealed class SampleGameTests : IDisposable
{
    private readonly AssetsBed _bed = new();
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
