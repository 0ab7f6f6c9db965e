using Engine;
using Kestrel.Launcher;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;
using Kestrel.Update;
using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The hot-fix loader's component in the game scene: loads the encrypted hot-fix assembly into a new app domain,
/// hands it to the set-up and calls the hot-fix entry. For the whole run it also gives the engine the bundle key and
/// maps the back key to the channel's exit flow; outside development builds it cuts the engine log to errors. Main
/// thread only.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "The assembly stream lives as long as the static app domain that reads it and is released when that domain is replaced.")]
public sealed class InitKestrel : EngineBehaviour
{
    /// <summary>The plain hot-fix assembly of development mode, relative to the project folder.</summary>
    public const string DLLPath = "Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.dll";

    /// <summary>The hot-fix assembly's symbols of development mode, relative to the project folder.</summary>
    public const string PdbPath = "Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.pdb";

    /// <summary>The encrypted hot-fix assembly's text asset in the bundles.</summary>
    public const string BytesAsset = "HotUpdateScripts.bytes";

    /// <summary>The hot-fix entry class and its parameterless static entry method.</summary>
    public const string EntryType = "HotUpdateScripts.Program";

    /// <summary>The hot-fix entry method, called once per start after the class binding.</summary>
    public const string EntryMethod = "RunGame";

    /// <summary>Symbols are loaded only when the assembly's and the symbol file's write times differ by at most this
    /// in their seconds component, so a stale symbol file from another build is left out.</summary>
    private const int PdbSecondsTolerance = 29;

    private const string LoadErrorPrefix = "加载热更DLL错误：\n";
    private const string PdbUnusableMessage =
        "PDB不可用，可能是DLL和PDB版本不一致，可能DLL是Release，如果是Release出包，请取消UsePdb选项，本次已跳过使用PDB";
    private const string LoadFailedMessage =
        "加载热更DLL失败，请确保HotUpdateResources/Dll里面有HotUpdateScripts.bytes文件，并且Build Bundle后将DLC传入服务器";
    private const string DllMissingMessage = "DLL文件不存在";

    /// <summary>The loader that last ran its load; <see cref="KStream"/> falls back to its key.</summary>
    public static InitKestrel? Instance { get; internal set; }

    /// <summary>The hot-fix app domain: created by each load attempt, the one every caller uses afterwards.</summary>
    public static ScriptAppDomain? Appdomain { get; private set; }

    /// <summary>True once an assembly has loaded and been made ready to run; never set back to false.</summary>
    public static bool Success { get; private set; }

    /// <summary>The folder the development paths are relative to: the working folder unless set.</summary>
    public static string ProjectFolder { get; set; } = "";

    /// <summary>The assembly key: the AES key text of the hot-fix assembly. The scene sets it; the build's assembly key
    /// until then.</summary>
    public string key = BuildSettings.Current.AssemblyKey;

    /// <summary>The key with which the engine decrypts encrypted asset bundles, handed over at creation.</summary>
    public string key2 = BuildSettings.Current.BundleKey;

    /// <summary>Development mode: load the symbol file with the assembly, for file and line in hot-fix stack traces.</summary>
    public bool usePdb;

    /// <summary>Copied to <see cref="GameStats.Debug"/> by <see cref="Load"/>.</summary>
    public bool debug = true;

    // Kept while the app domain may read the assembly from it.
    private KStream? _fs;
    private MemoryStream? _pdb;
    private readonly object?[] _param0 = [];

    /// <summary>Loads the hot-fix assembly: the outcome is <see cref="Success"/> and the log. Called once per start by
    /// the update flow when the game scene has loaded.</summary>
    public void Load()
    {
        Instance = this;
        GameStats.Debug = debug;
        GameStats.Initialize();
        LoadHotFixAssembly();
    }

    /// <summary>Calls <see cref="HotFixLoadedHelper.Init"/>, then the hot-fix entry; a missing entry class or method
    /// does nothing. Runs after a failed load too, against that attempt's empty domain.</summary>
    public void OnHotFixLoaded()
    {
        if (Appdomain is null) return;
        HotFixLoadedHelper.Init(Appdomain);
        var entry = Appdomain.GetType(EntryType);
        if (entry is not { IsHotFix: true } || entry.GetMethod(EntryMethod, 0) is not { IsStatic: true } method) return;
        Appdomain.Invoke(method, null, _param0);
    }

    /// <summary>Back to a fresh start's static state: the loaded game unloaded and forgotten.</summary>
    internal static void Reset()
    {
        Appdomain?.Dispose();
        Appdomain = null;
        Instance = null;
        Success = false;
        ProjectFolder = "";
    }

    private void Awake()
    {
        // A development build keeps its whole log: its tools (and the developer) read the game's own lines.
        if (!Application.IsDevelopmentBuild) EngineLog.FilterLevel = LogLevel.Error;
        DontDestroyOnLoad(SceneObject);
        AssetBundle.DecryptionKey = key2;
    }

    private void Update()
    {
        // A rewarded video takes the back key while it plays, so the exit question never covers its close button.
        if (Input.GetKeyDown(KeyCode.Escape) && !AdCenter.inst.IsShowingAd) RelayMain.inst.Exit();
    }

    private void LoadHotFixAssembly()
    {
        // Each attempt starts over in a domain of its own; the one it replaces (a failed attempt's) is let go.
        Appdomain?.Dispose();
        // Only a development build reloads hot-fix code, so only it pays for an image that can be unloaded: the runtime
        // does not tier collectible code up (no dynamic PGO), and hot-fix code takes 1.2 to 1.3 times the host's time
        // there. A release build loads once per start and keeps its image to the end of the process.
        Appdomain = new ScriptAppDomain(collectible: Application.IsDevelopmentBuild);
        _fs?.Dispose();
        _fs = null;
        _pdb = null;

        byte[]? bytes;
        string? signature = null;
        if (Assets.runtimeMode ? !TryReadFromBundles(out bytes, out signature) : !TryReadDevelopmentFiles(out bytes)) return;

        try
        {
            // A development key that is no AES key encrypted to nothing: the stream refuses the missing bytes here.
            _fs = new KStream(bytes!, key);
            // Only the bundled assembly comes from the network; the development file is the developer's own. The
            // signature is checked over the bytes the domain has just decrypted, before it parses any of them.
            var publicKey = BuildSettings.Current.HotFixPublicKey;
            Appdomain.LoadAssembly(_fs, _pdb,
                Assets.runtimeMode ? decrypted => HotFixSignature.VerifyDecrypted(decrypted, signature, publicKey) : null);
        }
        // Whatever the failure (wrong key, bad image, stale symbols, bad signature), it is reported and nothing runs.
        catch (Exception exception)
        {
            Fail(exception);
            return;
        }
        LoadScriptRuntime.InitializeScriptRuntime(Appdomain);
        // The image is rewritten under the set-up's registrations now, so a failure there stops the load here rather
        // than at the first bound class; a construct it cannot run fails only where the code reaches it.
        try
        {
            Appdomain.PrepareExecution();
        }
        catch (Exception exception)
        {
            Fail(exception);
            return;
        }
        Success = true;
        HotFixDebugging.WaitForDebugger(BuildSettings.Current);
    }

    // A failed attempt is reported; with symbols it is tried once more without them.
    private void Fail(Exception exception)
    {
        Log.PrintError(LoadErrorPrefix + exception);
        if (usePdb)
        {
            Log.PrintError(PdbUnusableMessage);
            usePdb = false;
            LoadHotFixAssembly();
        }
        // The assembly was there and refused: the advice to put it in place would mislead.
    }

    // The encrypted assembly and its signature text from the bundles; false (with the reason logged) when either is
    // not there.
    private static bool TryReadFromBundles(out byte[]? bytes, out string? signature)
    {
        bytes = null;
        signature = null;
        var request = Assets.LoadAsset(BytesAsset, typeof(TextAsset))!;
        if (!string.IsNullOrEmpty(request.error))
        {
            Log.PrintError(request.error);
            Log.PrintError(LoadFailedMessage);
            return false;
        }
        bytes = ((TextAsset)request.asset!).Bytes.ToArray();
        request.Release();

        var signatureRequest = Assets.LoadAsset(HotFixSignature.AssetName, typeof(TextAsset))!;
        var signatureError = signatureRequest.error;
        signature = (signatureRequest.asset as TextAsset)?.Text;
        signatureRequest.Release();
        if (string.IsNullOrEmpty(signatureError) && signature is not null) return true;
        Log.PrintError($"{HotFixSignature.AssetName} is missing beside {BytesAsset}, so the hot-fix assembly is not loaded: {signatureError}");
        return false;
    }

    // The plain development assembly encrypted in memory under the key (null when the key is no AES key), so both
    // modes go on alike; the symbols when they are asked for and belong to the same build.
    private bool TryReadDevelopmentFiles(out byte[]? bytes)
    {
        bytes = null;
        var dllPath = Path.Combine(ProjectFolder, DLLPath);
        if (!File.Exists(dllPath))
        {
            Log.PrintError(DllMissingMessage);
            return false;
        }
        bytes = CryptoHelper.AesEncrypt(DLLMgr.FileToByte(dllPath), key);
        var pdbPath = Path.Combine(ProjectFolder, PdbPath);
        if (File.Exists(pdbPath) && usePdb
            && (File.GetLastWriteTime(dllPath) - File.GetLastWriteTime(pdbPath)).Seconds <= PdbSecondsTolerance
            && DLLMgr.FileToByte(pdbPath) is { } symbols)
            _pdb = new MemoryStream(symbols, writable: false);
        return true;
    }
}
