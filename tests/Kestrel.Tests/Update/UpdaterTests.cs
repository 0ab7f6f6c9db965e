using System.Text;
using Engine;
using Json;
using Kestrel.Launcher;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;
using Server.Content;
using Server.Hosting;

namespace Kestrel.Tests.Update;

public sealed class UpdaterTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-updater-").FullName;
    private readonly Frames _frames = new();
    private readonly List<string> _messages = [];
    private RunningServer _server = null!;

    private string Data => Path.Combine(_folder, "data");
    private string Streaming => Path.Combine(_folder, "streaming");
    private string Content => Path.Combine(_folder, "content");
    private string Platform => Updater.GetPlatformForAssetBundles();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Streaming);
        Directory.CreateDirectory(Content);
        Application.Initialize(new ApplicationOptions
        {
            PersistentDataPath = Data, StreamingAssetsPath = Streaming,
            InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        Preferences.Open(Path.Combine(_folder, "prefs.db"));
        FileHashDic.Clear();
        Versions.Reset();
        Assets.Reset();
        LoginLanguage.LoadText("Text/text_program_login");
        _server = await ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = Content });
    }

    public async Task DisposeAsync()
    {
        // The update's message boxes belong to the process-wide UI root; later tests must not find one open.
        Kestrel.Launcher.Windows.MessageBox.DisposeWin();
        await _server.DisposeAsync();
        Assets.Reset();
        Versions.Reset();
        Preferences.Close();
        Application.Initialize(new ApplicationOptions());
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_fresh_install_takes_the_newer_server_folder_downloads_and_loads_the_game_scene()
    {
        Publish(Platform, version: 5, sceneRoot: "from-folder-1");
        Publish(Platform + "2", version: 7, sceneRoot: "from-folder-2");
        WriteShippedVersion(4);
        var updater = StartUpdater();

        updater.StartUpdate();
        _frames.RunUntil(() => SceneObject.Find("from-folder-2") is not null);

        Assert.Equal(7, Versions.LoadVersion(Path.Combine(Data, "DLC", "ver")));
        Assert.False(File.Exists(Path.Combine(Data, "DLC", "ver1")));
        Assert.Contains(LoginLanguage.GetText(21), _messages);
        Assert.True(File.Exists(Path.Combine(Data, "DLC", "scene.engine3d")));
    }

    [Fact]
    public void Shipped_content_newer_than_the_server_loads_the_game_scene_without_downloading()
    {
        Publish(Platform, version: 5, sceneRoot: "server");
        Publish(Platform + "2", version: 7, sceneRoot: "server");
        WriteShippedVersion(8);
        // The shipped bundles live in the streaming assets.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, Platform), "*.engine3d")) File.Copy(file, Path.Combine(Streaming, Path.GetFileName(file)));
        var updater = StartUpdater();

        updater.StartUpdate();
        _frames.RunUntil(() => SceneObject.Find("server") is not null);

        Assert.False(File.Exists(Path.Combine(Data, "DLC", "scene.engine3d")));
    }

    [Fact]
    public void Both_server_folders_failing_asks_to_retry()
    {
        WriteShippedVersion(1);
        var updater = StartUpdater();
        updater.StartUpdate();
        _frames.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        Assert.Equal(Updater.Step.Versions, updater.step);
    }

    private Updater StartUpdater()
    {
        var carrier = new SceneObject("update");
        carrier.AddComponent<Downloader>();
        carrier.AddComponent<NetworkMonitor>();
        var updater = carrier.AddComponent<Updater>();
        updater.baseURL = _server.Address + ContentServer.RoutePrefix;
        updater.listener = new Listener(_messages);
        _frames.Step();
        return updater;
    }

    /// <summary>A server folder with the manifest bundle and one scene bundle, as the content tool lays it out.</summary>
    private void Publish(string folderName, int version, string sceneRoot)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Content, folderName)).FullName;
        var scene = Encoding.UTF8.GetBytes($$"""{ "objects": [ { "name": "{{sceneRoot}}" } ] }""");
        var sceneBundle = AssetBundleBuilder.Build([("Login.engine", scene)]);
        File.WriteAllBytes(Path.Combine(folder, "scene.engine3d"), sceneBundle);
        var manifest = new Manifest
        {
            dirs = ["Assets/HotUpdateResources/Scene"],
            bundles = [new BundleRef { id = 0, name = "scene.engine3d", len = sceneBundle.Length, hash = Kestrel.Update.Utility.GetCRC32Hash(sceneBundle) }],
            assets = [new AssetRef { bundle = 0, dir = 0, name = "Login.engine" }],
        };
        File.WriteAllBytes(Path.Combine(folder, "manifest.engine3d"),
            AssetBundleBuilder.Build([("Manifest.asset", Encoding.UTF8.GetBytes(JsonMapper.ToJson(manifest)))]));
        Versions.BuildVersions(folder, ["scene.engine3d", "manifest.engine3d"], version);
    }

    private void WriteShippedVersion(int version)
    {
        using var writer = new BinaryWriter(File.Create(Path.Combine(Streaming, "ver")), Encoding.UTF8);
        writer.Write(version);
        writer.Write(1);
        new VFile { name = "res", len = 0, hash = "00000000" }.Serialize(writer);
    }

    private sealed class Listener(List<string> messages) : IUpdater
    {
        public void OnStart() => messages.Add("start");
        public void OnMessage(string msg) => messages.Add(msg);
        public void OnProgress(float progress) { }
        public void OnVersion(string ver) => messages.Add(ver);
        public void OnClear() => messages.Add("clear");
    }
}
