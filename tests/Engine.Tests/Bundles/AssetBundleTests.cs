using System.Diagnostics;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private const string Key = "bundle-key-16chr";

    private readonly EngineBed _engine = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-bundles-").FullName;

    public AssetBundleTests() => AssetBundle.DecryptionKey = Key;

    public void Dispose()
    {
        AssetBundle.UnloadAll();
        AssetBundle.DecryptionKey = null;
        Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Png()
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return ImageConversion.EncodeToPng(new Texture2D(4, 4, pixels));
    }

    private static (string, byte[])[] Assets() =>
    [
        ("HotUpdateScripts.bytes", [1, 2, 3]),
        ("notice.txt", Encoding.UTF8.GetBytes("公告")),
        ("icon.png", Png()),
        ("Login.engine", Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "login-root" } ] }""")),
    ];

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Assets_load_by_file_name_with_or_without_extension_and_unloading_destroys_them(bool encrypted)
    {
        var path = Write("ui.engine3d", AssetBundleBuilder.Build(Assets(), encrypted ? Key : null));
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Equal([1, 2, 3], bundle.LoadAsset<TextAsset>("HotUpdateScripts.bytes")!.Bytes);
        var notice = bundle.LoadAsset<TextAsset>("notice")!;
        Assert.Equal("公告", notice.Text);
        Assert.Same(notice, bundle.LoadAsset<TextAsset>("notice.txt"));
        var icon = bundle.LoadAsset<Texture2D>("icon")!;
        Assert.Equal(4, icon.Width);
        Assert.Null(bundle.LoadAsset<Texture2D>("notice"));
        Assert.Equal(["Login"], bundle.GetAllScenePaths());

        bundle.Unload(unloadAllLoadedObjects: true);
        Assert.True(notice == null && icon == null && bundle == null);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_bundle_opens_from_a_range_of_a_larger_file()
    {
        var bundle = AssetBundleBuilder.Build(Assets(), Key);
        byte[] prefix = [.. Enumerable.Repeat((byte)7, 1000)];
        var path = Write("res", [.. prefix, .. bundle, .. prefix]);
        var opened = AssetBundle.LoadFromFile(path, prefix.Length, bundle.Length)!;
        Assert.Equal("公告", opened.LoadAsset<TextAsset>("notice")!.Text);
    }

    [Fact]
    public void Asynchronous_loads_finish_on_the_main_thread_and_scenes_load_from_loaded_bundles()
    {
        var path = Write("scene.engine3d", AssetBundleBuilder.Build(Assets()));
        var request = AssetBundle.LoadFromFileAsync(path);
        RunFramesUntil(() => request.IsDone);
        var assetRequest = request.AssetBundle!.LoadAssetAsync("icon", typeof(Texture2D));
        RunFramesUntil(() => assetRequest.IsDone);
        Assert.IsType<Texture2D>(assetRequest.Asset);

        var load = SceneManager.LoadSceneAsync("Login");
        RunFramesUntil(() => load.IsDone);
        Assert.NotNull(SceneObject.Find("login-root"));
        Assert.Equal("Login", SceneManager.ActiveScene.Name);
    }

    public static TheoryData<string, Func<string, byte[]>, string> BadBundles => new()
    {
        { "not a zip", _ => Encoding.UTF8.GetBytes("plain text, no archive"), "is not a bundle archive" },
        { "path in a name", _ => Zip("../evil.txt"), "not a plain file name" },
        { "name twice", _ => Zip("a.txt", "a.txt"), "is there twice" },
        { "wrong key", _ => AssetBundleBuilder.Build(Assets(), "another-key-16ch"), "does not decrypt with the bundle key" },
        { "cut short", _ => AssetBundleBuilder.Build(Assets(), Key)[..10], "cut short" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bad_bundle_loads_as_nothing_with_an_error_that_says_why(string label, Func<string, byte[]> make, string expected)
    {
        var path = Write(label.Replace(' ', '-') + ".engine3d", make(label));
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            Assert.Null(AssetBundle.LoadFromFile(path));
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Contains(expected, Assert.Single(errors));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_wrong_key_whose_output_happens_to_pass_the_padding_check_is_still_a_wrong_key()
    {
        // About one encryption in 256 decrypts under another key with valid-looking padding.
        var bytes = Enumerable.Range(0, 5000).Select(_ => AssetBundleBuilder.Build(Assets(), "another-key-16ch"))
            .First(PassesPaddingUnderTheBundleKey);
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            Assert.Null(AssetBundle.LoadFromFile(Write("lucky.engine3d", bytes)));
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Contains("does not decrypt with the bundle key", Assert.Single(errors));
    }

    private static bool PassesPaddingUnderTheBundleKey(byte[] bundle)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        try
        {
            aes.DecryptCbc(bundle.AsSpan(24), bundle.AsSpan(8, 16));
            return true;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    [Fact]
    public void A_range_outside_the_file_is_refused()
    {
        var path = Write("small", [1, 2, 3]);
        Assert.Null(AssetBundle.LoadFromFile(path, 2, 10));
    }

    [Fact]
    public void Downloaded_bundles_are_checked_against_their_crc()
    {
        var bytes = AssetBundleBuilder.Build(Assets());
        var url = new Uri(Write("web.engine3d", bytes)).AbsoluteUri;

        using var good = WebRequest.GetAssetBundle(url, Crc32.HashToUInt32(bytes));
        using var any = WebRequest.GetAssetBundle(url, uint.MaxValue);
        using var bad = WebRequest.GetAssetBundle(url, 12345);
        var operations = new[] { good.SendWebRequest(), any.SendWebRequest(), bad.SendWebRequest() };
        RunFramesUntil(() => operations.All(o => o.IsDone));

        Assert.NotNull(((DownloadHandlerAssetBundle)good.DownloadHandler!).AssetBundle);
        Assert.NotNull(((DownloadHandlerAssetBundle)any.DownloadHandler!).AssetBundle);
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
        Assert.Null(((DownloadHandlerAssetBundle)bad.DownloadHandler!).AssetBundle);
    }

    private static byte[] Zip(params string[] names)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var name in names)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write("x"u8);
            }
        return memory.ToArray();
    }

    private void RunFramesUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "The condition was not met in time.");
            _engine.Frame();
        }
    }
}
