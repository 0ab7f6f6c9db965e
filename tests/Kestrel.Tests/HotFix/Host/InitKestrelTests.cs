/*
 * Takes InitKestrel from creation through Load to OnHotFixLoaded and then examines its static
 * Success and Appdomain and the error log. A test first puts an assembly in place: ShipInBundles
 * stores it encrypted and signed in a bundle, while WriteDevelopmentFile writes it plain into a
 * temporary project folder, which the loader reads when Assets.runtimeMode is false. Load decides
 * Success, and OnHotFixLoaded then calls the entry class. HotFixHandOff.Run covers the same path
 * in one call, with the player's message box when loading fails.
 */
using Engine;
using HotFixCompilation;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Launcher;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Update;
using Kestrel.Update;

namespace Kestrel.Tests.HotFix.Host;

public sealed class InitKestrelTests : IDisposable
{
    private const string Key = "Kq3!vLp8Zt6#Wm1X";
    private const string ErrorPrefix = "<color=#db4259>[Kestrel Error]</color> ";
    private const string LoadError = ErrorPrefix + "加载热更DLL错误：\n";
    private const string LoadFailed = ErrorPrefix
        + "加载热更DLL失败，请确保HotUpdateResources/Dll里面有HotUpdateScripts.bytes文件，并且Build Bundle后将DLC传入服务器";
    private const string PdbUnusable = ErrorPrefix
        + "PDB不可用，可能是DLL和PDB版本不一致，可能DLL是Release，如果是Release出包，请取消UsePdb选项，本次已跳过使用PDB";
    private const string DllFolder = "Assets/HotUpdateResources/Dll";

    private readonly AssetsBed _bed = new();
    private readonly string _project = Directory.CreateTempSubdirectory("kestrel-project-").FullName;

    public InitKestrelTests()
    {
        // This key is the public half of HotFixImages.SigningKey, with which ShipInBundles signs,
        // so a test has to break the signature on purpose to have it refused.
        BuildSettings.Current = new BuildSettings { HotFixPublicKey = HotFixImages.PublicKey };
        // The loader's relative DLLPath and PdbPath are resolved against this folder, the same one
        // WriteDevelopmentFile writes under.
        InitKestrel.ProjectFolder = _project;
    }

    public void Dispose()
    {
        // Creating a loader sets this process-wide key, so it is cleared to keep it from carrying
        // over into the next test.
        AssetBundle.DecryptionKey = null;
        _bed.Dispose();
        Directory.Delete(_project, recursive: true);
    }

    [Fact]
    public void The_creation_step_keeps_only_errors_hands_over_the_bundle_key_and_survives_scene_loads()
    {
        var loader = NewLoader();

        Assert.Equal(LogLevel.Error, EngineLog.FilterLevel);
        // The bundles get key2, while key is the one that decrypts the assembly inside them; the
        // two are separate settings.
        Assert.Equal(loader.key2, AssetBundle.DecryptionKey);
        Assert.Equal("DontDestroyOnLoad", loader.SceneObject.Scene.Name);
    }

    [Fact]
    public void The_signed_bundled_assembly_loads_and_the_entry_runs_once_per_call()
    {
        ShipInBundles(HotFixImages.Counting.Assembly);
        var loader = NewLoader();
        // Set before Load, so that the check on GameStats.Debug below shows the loader's own flag
        // being passed on.
        loader.debug = false;

        loader.Load();
        loader.OnHotFixLoaded();

        Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
        Assert.Same(loader, InitKestrel.Instance);
        Assert.False(GameStats.Debug);
        Assert.NotNull(SceneObject.Find(GameStats.ObjectName));
        Assert.Empty(_bed.Log.Errors);
        Assert.Equal(1, Runs());
    }

    public static TheoryData<string, string> SignatureFaults => new()
    {
        { "missing", "HotUpdateScripts.sig is missing beside HotUpdateScripts.bytes" },
        { "other key", "HotUpdateScripts.sig does not match the hot-fix assembly" },
        { "other assembly", "HotUpdateScripts.sig does not match the hot-fix assembly" },
        { "not Base64", "HotUpdateScripts.sig is not Base64 text" },
    };

    [Theory]
    [MemberData(nameof(SignatureFaults))]
    public void A_missing_or_bad_signature_fails_the_load_and_nothing_runs(string fault, string expected)
    {
        var assembly = HotFixImages.Counting.Assembly;
        using var otherKey = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        // A null leaves the signature asset out of the bundle altogether. The two middle cases
        // sign the right bytes with the wrong key and the wrong bytes with the right key;
        // verification cannot tell these apart, so both expect the same message. The last text
        // contains spaces and an exclamation mark, so it fails at Base64 decoding, before any
        // verification.
        string? signature = fault switch
        {
            "missing" => null,
            "other key" => HotFixSignature.Sign(assembly, otherKey),
            "other assembly" => HotFixSignature.Sign(HotFixImages.WithoutEntry.Assembly, HotFixImages.SigningKey),
            _ => "not a signature!",
        };
        ShipInBundles(assembly, signature);
        var loader = NewLoader();

        loader.Load();
        // The entry step is called even though the load failed, to show that it runs nothing then.
        // The domain object exists all the same, but IsExecutionLoaded stays false.
        loader.OnHotFixLoaded();

        Assert.False(InitKestrel.Success);
        Assert.Contains(_bed.Log.Errors, e => e.Contains(expected));
        Assert.False(InitKestrel.Appdomain!.IsExecutionLoaded);
    }

    [Fact]
    public void A_refused_download_tells_the_player_the_data_is_damaged_binds_nothing_and_repair_clears_it_and_starts_the_launcher()
    {
        ShipInBundles(HotFixImages.Counting.Assembly, signature: "not a signature!");
        NewLoader();
        // A downloaded file and a saved hash give the repair something to remove. The preferences
        // are opened before the hash is saved, in a file inside the temporary project folder, and
        // the finally block closes them before Dispose deletes that folder.
        File.WriteAllText(Path.Combine(_bed.Downloaded, "scene.engine3d"), "downloaded");
        Preferences.Open(Path.Combine(_project, "prefs.db"));
        FileHashDic.Update("scene.engine3d", "0badc0de", save: true);
        LoginLanguage.LoadText("Text/text_program_login");
        SceneManager.SetBuildScenes(["Scenes/Launcher"]);
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        try
        {
            // Load is not called by the test: the hand-off does the loading itself, and the
            // signature error in the log shows that it got that far.
            HotFixHandOff.Run("Login.engine");

            Assert.True(Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
            Assert.Equal(LoginLanguage.GetText(LauncherText.GameDataDamaged), Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("text")!.text);
            Assert.Contains(_bed.Log.Errors, e => e.Contains("HotUpdateScripts.sig is not Base64 text", StringComparison.Ordinal));
            // No class binding ran against the empty domain.
            Assert.Null(SceneObject.Find(ClassBindMgr.ObjectName));

            // Calling the handler with Ok takes the place of the player's button press. One engine
            // frame runs before the checks, by which time the download folder and the saved hash
            // are gone and the Launcher scene has loaded.
            Kestrel.Launcher.Windows.MessageBox.inst.onComplete!(Kestrel.Launcher.Windows.MessageBox.EventId.Ok);
            _bed.Engine.Frame();

            Assert.False(Directory.Exists(_bed.Downloaded));
            Assert.False(FileHashDic.IsExit());
            Assert.Equal(["Launcher"], loaded);
        }
        finally
        {
            Preferences.Close();
        }
    }

    public static TheoryData<string, string> Tamperings => new()
    {
        { "a byte in an early block", "HotUpdateScripts.sig does not match the hot-fix assembly" },
        { "a byte in the padding block", "its padding is not PKCS#7" },
        { "the last block cut off", "its padding is not PKCS#7" },
        { "a block appended", "its padding is not PKCS#7" },
    };

    // The signature is checked over the bytes the domain decrypted for loading, before any of them is read as an
    // image: nothing of a changed assembly is parsed, let alone run.
    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_changed_stored_assembly_is_refused_before_it_is_read_as_an_image(string tampering, string expected)
    {
        const int Block = 16;
        // The first case changes byte 53, in the fourth block, which leaves the padding at the end
        // intact, so only the signature check can catch it. In the other three the last 16 bytes
        // no longer decrypt to valid padding: the final block is altered, or removed so that image
        // bytes come last, or followed by a copy of the first block. These are refused for their
        // padding, before the signature matters.
        ShipInBundles(HotFixImages.Counting.Assembly, tamper: stored => tampering switch
        {
            "a byte in an early block" => Flip(stored, 3 * Block + 5),
            "a byte in the padding block" => Flip(stored, stored.Length - 1),
            "the last block cut off" => stored[..^Block],
            _ => [.. stored, .. stored[..Block]],
        });
        var loader = NewLoader();

        loader.Load();
        loader.OnHotFixLoaded();

        Assert.False(InitKestrel.Success);
        var errors = _bed.Log.Errors;
        Assert.StartsWith(LoadError, errors[^1]);
        Assert.Contains(expected, errors[^1]);
        // The assembly is there: no advice to put it in place.
        Assert.DoesNotContain(LoadFailed, errors);
        Assert.Empty(InitKestrel.Appdomain!.LoadedTypes);
        Assert.False(InitKestrel.Appdomain.IsExecutionLoaded);
    }

    // Only a development build reloads hot-fix code; a release build runs it where the runtime optimises it fully.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_development_build_loads_the_assembly_so_that_it_can_be_unloaded(bool development)
    {
        // The build kind has to be set before the loader runs, because it decides how the assembly
        // is loaded. It is process-wide, so the finally block sets the defaults again even when an
        // assertion fails.
        Application.Initialize(new ApplicationOptions { IsDevelopmentBuild = development });
        try
        {
            ShipInBundles(HotFixImages.Counting.Assembly);
            var loader = NewLoader();

            loader.Load();
            loader.OnHotFixLoaded();

            Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
            Assert.Equal(1, Runs());
            var domain = InitKestrel.Appdomain!;
            Assert.Equal(development, domain.IsCollectible);
            // The domain's own flag could differ from how the image was really loaded, so the
            // runtime's flag on the loaded assembly is checked as well.
            Assert.Equal(development, domain.GetType("HotUpdateScripts.Program")!.ReflectionType.Assembly.IsCollectible);
        }
        finally
        {
            Application.Initialize(new ApplicationOptions());
        }
    }

    [Theory]
    [InlineData("Wq8#nTz4Lx1!Pc5V")]      // 16 characters, not the key it was encrypted under
    [InlineData("Wq8#nTz4Lx1!Pc5Vab7$")]  // 20 characters: no AES key size
    public void A_wrong_key_fails_the_load_with_the_load_error_and_no_advice_to_put_the_file_in_place(string wrongKey)
    {
        ShipInBundles(HotFixImages.Counting.Assembly);
        var loader = NewLoader();
        // Only the loader's key changes; the bundle stays encrypted under Key. The asset is found
        // and only its decryption goes wrong, which is why the advice about a missing file must
        // not appear.
        loader.key = wrongKey;

        loader.Load();

        Assert.False(InitKestrel.Success);
        var errors = _bed.Log.Errors;
        Assert.StartsWith(LoadError, errors[^1]);
        Assert.DoesNotContain(LoadFailed, errors);
    }

    [Fact]
    public void A_missing_assembly_asset_logs_the_request_error_and_the_advice_to_put_the_file_in_place()
    {
        // An empty manifest lets the asset system start but lists no assembly, so the request
        // itself fails. Its error comes first and the advice last, which the two checks from the
        // end of the log rely on.
        _bed.WriteManifest([], [], []);
        _bed.Initialize();

        NewLoader().Load();

        Assert.False(InitKestrel.Success);
        Assert.Equal(ErrorPrefix + "error! file not exist:HotUpdateScripts.bytes", _bed.Log.Errors[^2]);
        Assert.Equal(LoadFailed, _bed.Log.Errors[^1]);
    }

    [Fact]
    public void Development_mode_loads_the_plain_file_unsigned_and_reports_a_missing_one()
    {
        // With runtimeMode off the loader reads the plain file from the project folder and asks
        // for no signature; none is written here.
        Assets.runtimeMode = false;
        var loader = NewLoader();

        loader.Load();
        Assert.Equal([ErrorPrefix + "DLL文件不存在"], _bed.Log.Errors);
        Assert.False(InitKestrel.Success);

        // The same loader is used again: a failed Load does not stop a later one from succeeding
        // once the file is there.
        WriteDevelopmentFile(InitKestrel.DLLPath, HotFixImages.Counting.Assembly, DateTime.Now);
        loader.Load();
        loader.OnHotFixLoaded();
        Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
        Assert.Equal(1, Runs());
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 29, true)]
    [InlineData(true, 40, false)]  // seconds component 40: another build's symbols
    [InlineData(true, 70, true)]   // seconds component 10
    [InlineData(true, -50, true)]  // symbols newer than the assembly
    [InlineData(false, 0, false)]
    public void Symbols_are_read_by_the_seconds_rule_and_unusable_ones_are_dropped_for_one_retry(bool usePdb, int pdbAgeSeconds, bool read)
    {
        Assets.runtimeMode = false;
        // The symbols are stamped pdbAgeSeconds before this time. An age of 70 gives 06:59:20, a
        // difference of 1 minute 10 seconds, of which only the 10 counts, so they are read; an age
        // of 40 counts as 40 and they are left out. A negative age of 50 gives 07:01:20, later
        // than the assembly, and passes too. The limit therefore lies between 29 and 40.
        var written = new DateTime(2026, 12, 23, 7, 0, 30, DateTimeKind.Local);
        WriteDevelopmentFile(InitKestrel.DLLPath, HotFixImages.Counting.Assembly, written);
        // Not a symbol file: reading it fails the load, which shows whether the loader read it.
        WriteDevelopmentFile(InitKestrel.PdbPath, [1, 2, 3, 4], written.AddSeconds(-pdbAgeSeconds));
        var loader = NewLoader();
        loader.usePdb = usePdb;

        loader.Load();

        Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
        // When the four bytes are read, the first attempt fails and logs the load error, then the
        // symbol message follows, usePdb is switched off and a second attempt without symbols
        // succeeds. That makes two errors and still a successful load.
        if (read)
        {
            var errors = _bed.Log.Errors;
            Assert.Equal(2, errors.Count);
            Assert.StartsWith(LoadError, errors[0]);
            Assert.Equal(PdbUnusable, errors[1]);
            Assert.False(loader.usePdb);
        }
        else
        {
            // The unreadable symbol file would have caused an error, so an empty log proves it was
            // left alone.
            Assert.Empty(_bed.Log.Errors);
        }
    }

    [Fact]
    public void Matching_symbols_load_with_the_assembly()
    {
        Assets.runtimeMode = false;
        // One timestamp serves both files, so their difference is zero and the seconds rule lets
        // the symbols in.
        var now = DateTime.Now;
        WriteDevelopmentFile(InitKestrel.DLLPath, HotFixImages.Counting.Assembly, now);
        WriteDevelopmentFile(InitKestrel.PdbPath, HotFixImages.Counting.Symbols, now);
        var loader = NewLoader();
        loader.usePdb = true;

        loader.Load();

        Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
        Assert.True(loader.usePdb);
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void A_failing_load_with_symbols_logs_the_load_error_once_per_attempt_and_the_symbol_message_once()
    {
        Assets.runtimeMode = false;
        // These bytes are no loadable image, so dropping the symbols cannot help. The first
        // attempt logs the load error and the symbol message, and the retry logs the load error
        // again, which makes three. No symbol file is written, yet with usePdb on the loader still
        // makes its second attempt.
        WriteDevelopmentFile(InitKestrel.DLLPath, [0x4d, 0x5a, 0, 0], DateTime.Now);
        var loader = NewLoader();
        loader.usePdb = true;

        loader.Load();

        var errors = _bed.Log.Errors;
        Assert.Equal(3, errors.Count);
        Assert.StartsWith(LoadError, errors[0]);
        Assert.Equal(PdbUnusable, errors[1]);
        Assert.StartsWith(LoadError, errors[2]);
        Assert.False(InitKestrel.Success);
    }

    // A class without an adaptor and a lambda without a convertor, neither used at start: the game starts, and each
    // fails only where the code reaches it, with the runtime's error.
    [Fact]
    public void Constructs_the_runtime_cannot_run_fail_where_they_run_and_the_game_starts()
    {
        Assets.runtimeMode = false;
        // Rogue derives from a host class that has no adaptor, and Watch turns a lambda into a
        // delegate that has no convertor. RunGame touches neither, so both compile and load, and
        // only the two Invoke calls at the end reach them.
        var image = HotFixCompiler.Compile(HotFixAssembly.Name,
        [
            new HotFixSource("Kestrel.cs", HotFixBed.KBehaviourSource),
            new HotFixSource("Program.cs", """
                namespace HotUpdateScripts
                {
                    public static class Program
                    {
                        public static int Runs;
                        public static void RunGame() => Runs++;
                    }
                    public class Bound : Engine.EngineBehaviour
                    {
                        public static int Awakes;
                        void Awake() => Awakes++;
                    }
                    public class Rogue : Facets.GComponent { }
                    public static class Wiring
                    {
                        public static void Watch(Kestrel.HotFix.Binding.BindableProperty<int> level) => level.OnChange += value => { };
                        public static object Make() => new Rogue();
                    }
                }
                """),
        ], HotFixAssembly.HostAssemblies);
        WriteDevelopmentFile(InitKestrel.DLLPath, image.Assembly, DateTime.Now);
        NewLoader();
        // The binding is placed on the scene object before the hand-off, so class binding attaches
        // Bound while the game starts. Its Awakes counter must then stand at 1.
        HotFixBed.Bind(new SceneObject("hero"), HotFixBed.Class("Bound"));

        Assert.False(HotFixHandOff.Run("Login.engine"));
        _bed.Engine.Frames(2);

        Assert.True(InitKestrel.Success);
        Assert.True(_bed.Log.Errors.Count == 0, string.Join("\n", _bed.Log.Errors));
        Assert.Equal(1, Runs());
        var domain = InitKestrel.Appdomain!;
        Assert.Equal(1, domain.GetType("HotUpdateScripts.Bound")!.ReflectionType.GetField("Awakes")!.GetValue(null));
        // The domain, not a direct reflection call, runs the method here, so the failure arrives
        // as the runtime's own exception type with its message.
        var lambda = Assert.Throws<ScriptRuntime.ScriptRuntimeException>(
            () => domain.Invoke("HotUpdateScripts.Wiring", "Watch", null, new Kestrel.HotFix.Binding.BindableProperty<int>(1)));
        Assert.Contains("which has no registered delegate convertor", lambda.Message);
        Assert.EndsWith(", need to generate adapter",
            Assert.Throws<ScriptRuntime.ScriptRuntimeException>(() => domain.Invoke("HotUpdateScripts.Wiring", "Make", null)).Message);
    }

    [Fact]
    public void An_assembly_without_the_entry_class_loads_and_the_entry_call_does_nothing()
    {
        Assets.runtimeMode = false;
        WriteDevelopmentFile(InitKestrel.DLLPath, HotFixImages.WithoutEntry.Assembly, DateTime.Now);
        var loader = NewLoader();

        loader.Load();
        loader.OnHotFixLoaded();

        // Loading succeeds without an entry class. As there is nothing to call, the assembly is
        // not loaded for execution, and no error is logged either.
        Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
        Assert.False(InitKestrel.Appdomain!.IsExecutionLoaded);
        Assert.Empty(_bed.Log.Errors);
    }

    /// <summary>
    /// Adding the component already runs its creation step, which sets the log filter and the
    /// bundle key, so the assembly key can only be given afterwards. It has to be there before
    /// Load, which decrypts with it.
    /// </summary>
    private InitKestrel NewLoader()
    {
        var loader = new SceneObject("InitKestrel").AddComponent<InitKestrel>();
        loader.key = Key;
        return loader;
    }

    // The assembly and its signature in one bundle of the assembly's folder, as the content tool lays them out.
    private void ShipInBundles(byte[] assembly, string? signature = "sign", Func<byte[], byte[]>? tamper = null)
    {
        // The assembly is encrypted under the key that NewLoader hands to the loader. Tampering is
        // applied to these encrypted bytes, while the signature below is made over the plain
        // assembly, so a tampered asset still travels with the signature of the unchanged one.
        var stored = CryptoHelper.AesEncrypt(assembly, Key)!;
        var files = new List<(string, byte[])> { (InitKestrel.BytesAsset, tamper is null ? stored : tamper(stored)) };
        var assets = new List<(int, string, int)> { (0, InitKestrel.BytesAsset, 0) };
        if (signature is not null)
        {
            // The word "sign" is a marker that asks for a proper signature. Any other text is
            // stored as it stands, and null leaves the asset out of both the bundle and the
            // manifest.
            var text = signature == "sign" ? HotFixSignature.Sign(assembly, HotFixImages.SigningKey) : signature;
            files.Add((HotFixSignature.AssetName, System.Text.Encoding.UTF8.GetBytes(text)));
            assets.Add((0, HotFixSignature.AssetName, 0));
        }
        // The bundle and its manifest are written first and the asset system is initialized after
        // them, so callers have to ship before they call Load and need no Initialize of their own.
        File.WriteAllBytes(Path.Combine(_bed.Shipped, "dll.engine3d"), AssetBundleBuilder.Build(files));
        _bed.WriteManifest([DllFolder], [("dll.engine3d", [])], [.. assets]);
        _bed.Initialize();
        Assets.AddSearchPath(DllFolder);
    }

    private void WriteDevelopmentFile(string relative, byte[] bytes, DateTime written)
    {
        var path = Path.Combine(_project, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // Writing the bytes stamps the file with the current time, so the wanted time has to be
        // set last.
        File.SetLastWriteTime(path, written);
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays as it was. The exclusive-or turns over a single
    /// bit, which makes the byte differ whatever its value: 0x41 becomes 0x61, and 0x61 becomes
    /// 0x41.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var changed = bytes.ToArray();
        changed[index] ^= 0x20;
        return changed;
    }

    /// <summary>
    /// Reads the counter by reflection from the assembly this domain loaded. It needs a successful
    /// load, since a missing domain, type or field would end in a null reference, so the tests
    /// check Success before they call it.
    /// </summary>
    private static int Runs() =>
        (int)InitKestrel.Appdomain!.GetType("HotUpdateScripts.Program")!.ReflectionType.GetField("Runs")!.GetValue(null)!;
}
