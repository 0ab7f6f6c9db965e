/*
 * Exercises loading asset bundles from files, file ranges, memory and URLs, using archives made by
 * AssetBundleBuilder or, for malformed ones, by the Zip and Claim helpers. The constructor puts
 * the key in the static AssetBundle.DecryptionKey and Dispose unloads and clears it, so state does
 * not carry over into the next test. Bundles are written to a temporary folder of the test's own
 * through Write. Rejected bundles must return null and log exactly one error. Asynchronous tests
 * pump frames through RunFramesUntil, because their requests complete while frames run.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Sixteen ASCII characters give the 16 bytes of an AES-128 key, which
    /// PassesPaddingUnderTheBundleKey relies on when it turns the text into UTF-8.
    /// </summary>
    private const string Key = "bundle-key-16chr";

    private readonly EngineBed _engine = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-bundles-").FullName;

    public AssetBundleTests() => AssetBundle.DecryptionKey = Key;

    public void Dispose()
    {
        // Bundles are unloaded before their files are deleted, since a file still held open can
        // make the delete fail on some platforms.
        AssetBundle.UnloadAll();
        AssetBundle.DecryptionKey = null;
        Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Png()
    {
        // 4 × 4 pixels of four bytes each, 64 in all; filled with 255 they are opaque white.
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return ImageConversion.EncodeToPng(new Texture2D(4, 4, pixels));
    }

    /// <summary>
    /// One entry for each way of loading: raw bytes, non-ASCII text, an image and a scene. The
    /// scene is listed by GetAllScenePaths as "Login", without its extension.
    /// </summary>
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
        // The decryption key is set in both cases, so the unencrypted case also shows that a plain
        // bundle loads while a key is present.
        var path = Write("ui.engine3d", AssetBundleBuilder.Build(Assets(), encrypted ? Key : null));
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Equal([1, 2, 3], bundle.LoadAsset<TextAsset>("HotUpdateScripts.bytes")!.Bytes);
        var notice = bundle.LoadAsset<TextAsset>("notice")!;
        Assert.Equal("公告", notice.Text);
        // Both spellings must give the same object, so a second load may not create a new asset.
        Assert.Same(notice, bundle.LoadAsset<TextAsset>("notice.txt"));
        var icon = bundle.LoadAsset<Texture2D>("icon")!;
        Assert.Equal(4, icon.Width);
        // An asset that exists but has another type gives null, not an exception.
        Assert.Null(bundle.LoadAsset<Texture2D>("notice"));
        Assert.Equal(["Login"], bundle.GetAllScenePaths());

        bundle.Unload(unloadAllLoadedObjects: true);
        // The locals still hold references, so these comparisons are true only through the
        // engine's own == operator for destroyed objects. Assert.Null would look at the reference
        // itself and fail.
        Assert.True(notice == null && icon == null && bundle == null);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_bundle_opens_from_a_range_of_a_larger_file()
    {
        var bundle = AssetBundleBuilder.Build(Assets(), Key);
        // The filler stands on both sides: ignoring the offset would start in it, and ignoring the
        // length would run on into 1000 bytes that are no part of the archive.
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

        // The scene is asked for by name alone and has to be found in the bundle that is still
        // loaded from the steps above.
        var load = SceneManager.LoadSceneAsync("Login");
        RunFramesUntil(() => load.IsDone);
        Assert.NotNull(SceneObject.Find("login-root"));
        Assert.Equal("Login", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Each row holds a label, a factory for the bytes and a part of the expected error. The
    /// factories ignore the label they are given. Cutting to 10 bytes leaves an encrypted bundle
    /// ending inside its initialization vector, which takes up bytes 8 to 23.
    /// </summary>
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
            // The event is static, so a handler left behind would keep collecting errors from
            // later tests.
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Contains(expected, Assert.Single(errors));
        // The bundle is still the only file in the folder, so the failed load left no extracted or
        // temporary file beside it.
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Builds differ from each other although their input is the same, so repeating them finds a
    /// lucky one. The sequence is lazy and stops at the first match; at one in 256, the chance that
    /// 5000 builds hold none is about 3 in a billion, and First would then throw.
    /// </summary>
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
            // The vector is at bytes 8 to 23 and the ciphertext runs from 24 to the end.
            // DecryptCbc expects PKCS7 padding by default and throws when it is malformed; the
            // plaintext is dropped, as just the padding matters here.
            aes.DecryptCbc(bundle.AsSpan(24), bundle.AsSpan(8, 16));
            return true;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file has 3 bytes. 1 + long.MaxValue wraps to a negative end, which a plain "offset +
    /// length &gt; 3" check would accept. (-1, 2) and (4, -1) end at 1 and 3, inside the file, so
    /// offset and length must each be checked as well.
    /// </summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(1, long.MaxValue)]
    [InlineData(long.MaxValue, 1)]
    [InlineData(long.MaxValue, -1)]
    [InlineData(-1, 2)]
    [InlineData(4, -1)]
    public void A_range_outside_the_file_is_refused(long offset, long length)
    {
        var path = Write("small", [1, 2, 3]);
        using var log = new LogRecorder();
        Assert.Null(AssetBundle.LoadFromFile(path, offset, length));
        Assert.Contains("lies outside the file of 3 bytes", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Each row must pass the other limits to reach its own error. The ratio row claims 200 MiB,
    /// below the 256 MiB an asset may have, but its one byte "x" deflates to 3 bytes, which allow
    /// just 300.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> OverclaimingBundles => new()
    {
        { "more than an asset may be", () => Claim(Zip("a.txt"), uncompressed: BundleLimits.MaxAssetBytes + 1), "claims 268435457 bytes, more than 268435456" },
        { "a zip bomb's ratio", () => Claim(Zip("a.txt"), uncompressed: 400L * 1024 * 1024 / 2), "claims to expand from 3 to 209715200 bytes, more than 100 times" },
        { "more compressed bytes than the archive", () => Claim(Zip("a.txt"), compressed: 1_000_000), "claims 1000000 compressed bytes in an archive of" },
        { "more than a bundle may expand to", ManyHonestlyLargeClaims, "its assets claim more than 1073741824 bytes in all" },
    };

    [Theory]
    [MemberData(nameof(OverclaimingBundles))]
    public void A_bundle_claiming_more_than_the_limits_is_refused_on_opening(string label, Func<byte[]> make, string expected)
    {
        using var log = new LogRecorder();
        Assert.Null(AssetBundle.LoadFromMemory(make(), label));
        Assert.Contains(expected, Assert.Single(log.Errors));
    }

    [Fact]
    public void An_asset_shorter_than_it_claims_fails_without_allocating_the_claim()
    {
        // 1 MiB of noise that claims 50 MiB: within the ratio, so only the read can find out.
        var noise = new byte[1024 * 1024];
        // Random bytes hardly compress, so about 1 MiB is stored and the claim is a ratio near 50,
        // under the limit of 100. The fixed seed keeps runs alike.
        new Random(7).NextBytes(noise);
        var bundle = AssetBundle.LoadFromMemory(Claim(Zip(("noise.bytes", noise)), uncompressed: 50L * 1024 * 1024), "liar")!;

        using var log = new LogRecorder();
        // This counter adds up allocations even if they are collected later, so a short-lived 50
        // MiB buffer would show. It covers this thread, on which LoadAsset runs.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset<TextAsset>("noise"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"asset 'noise.bytes' ends after {noise.Length} of the {50 * 1024 * 1024} bytes it claims", Assert.Single(log.Errors));
        // The bound is 8 MiB: room for buffers that grow with the real data, yet far below the 50
        // MiB claimed.
        Assert.InRange(allocated, 0, 8 * noise.Length);
    }

    // Five entries of 2.6 MB of noise, each claiming 250 MiB: every one passes the ratio, their sum does not.
    private static byte[] ManyHonestlyLargeClaims()
    {
        // 262144000 claimed bytes over 2.7 million stored are a ratio of about 97, and 250 MiB is
        // within the asset limit. Four such claims make 1000 MiB and still fit in 1024; the fifth
        // exceeds it.
        var noise = new byte[2_700_000];
        new Random(3).NextBytes(noise);
        var zip = Zip([.. Enumerable.Range(0, 5).Select(i => ($"part{i}.bytes", noise))]);
        return Claim(zip, uncompressed: 250L * 1024 * 1024);
    }

    // Rewrites the sizes every entry's central directory record claims (the archive's own account of its entries).
    private static byte[] Claim(byte[] zip, long? uncompressed = null, long? compressed = null)
    {
        var bytes = zip.ToArray();
        // Records vary in length, so the scan moves byte by byte looking for the signature. 46 is
        // the fixed part of a record, which keeps both size fields inside the array.
        for (var at = 0; at + 46 <= bytes.Length; at++)
        {
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) != 0x02014b50) continue;
            // A size left null keeps its real value. The fields lie 20 and 24 bytes into the
            // record, and WriteSize throws on a size that does not fit in 32 bits.
            if (compressed is { } c) WriteSize(bytes, at, 20, c);
            if (uncompressed is { } u) WriteSize(bytes, at, 24, u);
        }
        return bytes;
    }

    // The sizes written here stay under 4 GiB, which is what a record holds without a zip64 extra field.
    private static void WriteSize(byte[] bytes, int record, int field, long size) =>
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(record + field), checked((uint)size));

    [Fact]
    public void Downloaded_bundles_are_checked_against_their_crc()
    {
        var bytes = AssetBundleBuilder.Build(Assets());
        var url = new Uri(Write("web.engine3d", bytes)).AbsoluteUri;

        using var good = WebRequest.GetAssetBundle(url, Crc32.HashToUInt32(bytes));
        // uint.MaxValue is not this file's checksum, yet the bundle must load: the value turns the
        // comparison off.
        using var any = WebRequest.GetAssetBundle(url, uint.MaxValue);
        using var bad = WebRequest.GetAssetBundle(url, 12345);
        var operations = new[] { good.SendWebRequest(), any.SendWebRequest(), bad.SendWebRequest() };
        RunFramesUntil(() => operations.All(o => o.IsDone));

        Assert.NotNull(((DownloadHandlerAssetBundle)good.DownloadHandler!).AssetBundle);
        Assert.NotNull(((DownloadHandlerAssetBundle)any.DownloadHandler!).AssetBundle);
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
        Assert.Null(((DownloadHandlerAssetBundle)bad.DownloadHandler!).AssetBundle);
    }

    private static byte[] Zip(params string[] names) => Zip([.. names.Select(name => (name, "x"u8.ToArray()))]);

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // ToArray. Names are taken as given, which lets tests create duplicates and "../" paths.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(data);
            }
        return memory.ToArray();
    }

    /// <summary>
    /// The condition is checked before each frame, so one that already holds runs none. After ten
    /// seconds the test fails instead of hanging.
    /// </summary>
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
