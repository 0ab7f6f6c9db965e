/*
 * Builds small content trees with ContentBuilder and checks the result from three sides: the
 * version file and manifest, ContentVerifier, and the game's own asset loader. Each test starts
 * from the four files the constructor writes to a temp folder and varies them or a copy of
 * Options. The loaded bundles, AssetBundle.DecryptionKey and the Assets paths are static, so a
 * test has to put back what it sets, and Dispose unloads the bundles.
 */
using Engine;
using Kestrel.Update;
using Tools.Build;
using Tools.Verify;

namespace Tools.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-content-").FullName;

    private string Content => Path.Combine(_folder, "content");
    private string Output => Path.Combine(_folder, "out");

    public ContentBuilderTests()
    {
        Write("Scene/Login.engine", """{ "objects": [ { "name": "login" } ] }""");
        Write("UI/Login/panel.xml", "<package/>");
        Write("UI/Common/icon.txt", "icon");
        Write("TextAsset/notice.txt", "公告");
    }

    public void Dispose()
    {
        // The copy made by ToArray keeps the loop steady while bundles are unloaded; the files
        // they came from are deleted only afterwards.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles().ToArray()) bundle.Unload(true);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Paths are relative to the resources folder inside the content, so "UI/Login/panel.xml" here
    /// becomes an asset of the UI/Login directory in the manifest.
    /// </summary>
    private void Write(string relative, string text)
    {
        var file = Path.Combine(Content, ContentBuilder.ResourcesFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private BuildOptions Options => new() { ContentFolder = Content, OutputFolder = Output, Platform = "Linux", Version = 5 };

    [Fact]
    public void A_build_lays_out_both_server_folders_with_bundles_manifest_data_and_version_files()
    {
        // Sends UI/Login to a bundle of its own: panel.xml goes to login.engine3d, while icon.txt,
        // which no rule covers, stays in ui.engine3d after its top folder.
        File.WriteAllText(Path.Combine(Content, BundleRules.FileName), """{ "UI/Login": "login" }""");
        var announce = Path.Combine(_folder, "announce.txt");
        File.WriteAllText(announce, "维护公告");
        var platform = ContentBuilder.Build(Options with { AnnouncementFile = announce, StreamingAssetsFolder = Path.Combine(_folder, "streaming") }, TextWriter.Null);

        var (version, records) = Versions.ReadVersionFile(Path.Combine(platform, "ver"));
        Assert.Equal(5, version);
        // The order counts: the data file first, then the bundles by name, and the manifest last.
        Assert.Equal(["res", "login.engine3d", "scene.engine3d", "textasset.engine3d", "ui.engine3d", "manifest.engine3d"], records.Select(r => r.name));
        Assert.Empty(ContentVerifier.Verify(platform, TextWriter.Null));
        Assert.Empty(ContentVerifier.Verify(platform + "2", TextWriter.Null));
        Assert.Equal("维护公告", File.ReadAllText(Path.Combine(Output, "DLC", "Linux_Announce.txt")));
        // The version file in the streaming folder must read 0, although the same build gave the
        // server folder version 5.
        Assert.Equal(0, Versions.LoadVersion(Path.Combine(_folder, "streaming", "ver")));

        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(platform, ContentBuilder.ManifestBundle))!;
        var manifest = manifestBundle.LoadAsset<Manifest>("Manifest.asset")!;
        var panel = manifest.assets.Single(a => a.name == "panel.xml");
        // Assets refer to their bundle and directory by index into the manifest's own arrays, so a
        // shift in either array would show up here.
        Assert.Equal("login.engine3d", manifest.bundles[panel.bundle].name);
        Assert.Equal("Assets/HotUpdateResources/UI/Login", manifest.dirs[panel.dir]);
        // The version file and the manifest describe the same bundle, so their hashes have to
        // agree.
        Assert.Equal(records.Single(r => r.name == "login.engine3d").hash, manifest.bundles[panel.bundle].hash);
        var scene = AssetBundle.LoadFromFile(Path.Combine(platform, "scene.engine3d"))!;
        Assert.Equal(["Login"], scene.GetAllScenePaths());
    }

    [Fact]
    public void The_asset_loader_reads_what_the_tool_built_and_loads_its_scene()
    {
        var platform = ContentBuilder.Build(Options, TextWriter.Null);
        var engine = new EngineBed();
        // Build returns the folder without a trailing separator, so one is added; update and base
        // path both point at the build, and either lookup finds the same files.
        Assets.updatePath = platform + Path.DirectorySeparatorChar;
        Assets.basePath = platform + Path.DirectorySeparatorChar;
        var manifest = Assets.Initialize();
        // Initialize returns a request that is not necessarily finished, so frames are run until
        // it is done; the error can be judged only then.
        engine.FramesUntil(() => manifest.isDone, "the manifest", seconds: 0);
        Assert.True(string.IsNullOrEmpty(manifest.error), manifest.error);

        // The assets below are asked for by bare file name, so their folders have to be registered
        // as search paths first.
        Assets.AddSearchPath("Assets/HotUpdateResources/Scene");
        Assets.AddSearchPath("Assets/HotUpdateResources/TextAsset");
        var notice = Assets.LoadAsset("notice.txt", typeof(TextAsset))!;
        Assert.Equal("公告", ((TextAsset)notice.asset!).Text);
        var scene = Assets.LoadSceneAsync("Login.engine", additive: false)!;
        // A finished request is not enough: the object named in the scene's JSON must also be
        // found, which shows that the content was really created.
        engine.FramesUntil(() => scene.isDone && SceneObject.Find("login") is not null, "the login scene", seconds: 0);
        Assets.Clear();
    }

    [Fact]
    public void Encrypted_bundles_need_the_bundle_key()
    {
        var platform = ContentBuilder.Build(Options with { BundleKey = "bundle-key-16chr" }, TextWriter.Null);
        // Without the key the load gives null instead of throwing.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(platform, "textasset.engine3d")));
        AssetBundle.DecryptionKey = "bundle-key-16chr";
        try
        {
            Assert.Equal("公告", AssetBundle.LoadFromFile(Path.Combine(platform, "textasset.engine3d"))!.LoadAsset<TextAsset>("notice")!.Text);
        }
        finally
        {
            // The key is static and would otherwise stay set for later tests, whose bundles are
            // built without one.
            AssetBundle.DecryptionKey = null;
        }
    }

    [Fact]
    public void Bad_content_stops_the_build_with_a_message_that_names_it()
    {
        // The two icons lie in different folders but go into the same bundle; the build must
        // refuse the shared file name and give both paths.
        Write("UI/Other/icon.txt", "second icon");
        var duplicate = Assert.Throws<InvalidDataException>(() => ContentBuilder.Build(Options, TextWriter.Null));
        Assert.Contains("two assets named icon.txt: UI/Common/icon.txt and UI/Other/icon.txt", duplicate.Message);

        var missing = Assert.Throws<DirectoryNotFoundException>(() => ContentBuilder.Build(Options with { ContentFolder = Path.Combine(_folder, "none") }, TextWriter.Null));
        Assert.Contains(ContentBuilder.ResourcesFolder, missing.Message);

        // The duplicate icon is still in place, so this also requires the bad bundle name to be
        // reported ahead of the duplicate.
        File.WriteAllText(Path.Combine(Content, BundleRules.FileName), """{ "UI/Login": "Bad Name" }""");
        Assert.Contains("'Bad Name'", Assert.Throws<InvalidDataException>(() => ContentBuilder.Build(Options, TextWriter.Null)).Message);
    }

    [Fact]
    public void Verify_reports_missing_short_and_corrupt_files()
    {
        // Leaves panel.xml as the only UI asset. The file goes first because Directory.Delete
        // without the recursive flag accepts only an empty folder.
        File.Delete(Path.Combine(Content, ContentBuilder.ResourcesFolder, "UI/Common/icon.txt"));
        Directory.Delete(Path.Combine(Content, ContentBuilder.ResourcesFolder, "UI/Common"));
        var platform = ContentBuilder.Build(Options, TextWriter.Null);
        File.Delete(Path.Combine(platform, "scene.engine3d"));
        File.WriteAllBytes(Path.Combine(platform, "ui.engine3d"), [1, 2, 3]);
        var bytes = File.ReadAllBytes(Path.Combine(platform, "textasset.engine3d"));
        // Inverts the last byte and keeps the length, so a size check cannot notice it and only
        // the checksum can.
        bytes[^1] ^= 0xff;
        File.WriteAllBytes(Path.Combine(platform, "textasset.engine3d"), bytes);

        var problems = ContentVerifier.Verify(platform, TextWriter.Null);

        // One problem for each damaged file: the three-byte bundle is reported for its size alone,
        // and the untouched files add nothing.
        Assert.Equal(3, problems.Count);
        Assert.Contains("scene.engine3d: missing", problems);
        Assert.Contains(problems, p => p.StartsWith("ui.engine3d: 3 bytes", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("textasset.engine3d: CRC-32", StringComparison.Ordinal));
    }
}
