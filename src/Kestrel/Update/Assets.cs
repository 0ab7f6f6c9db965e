using Engine;

namespace Kestrel.Update;

/// <summary>
/// Loads assets, scenes and bundles by asset path, finding each asset's bundle through the manifest and keeping every
/// request alive by reference counting until it is unused. The component advances the requests once per frame; all
/// state is static. Main thread only.
/// </summary>
public sealed class Assets : EngineBehaviour
{
    public const string TAG = "[Assets]";

    /// <summary>Value of a variant that is not active: one less than the largest signed 32-bit value.</summary>
    private const int InactiveVariantScore = int.MaxValue - 1;

    private static readonly string[] WebAssetSchemes = ["http://", "https://", "file://", "ftp://", "jar:file://"];
    private static readonly string[] WebBundleSchemes = ["http://", "https://", "file://", "ftp://"];

    public static string ManifestAsset = "Assets/Manifest.asset";

    /// <summary>The folder of the content that scenes reference assets below.</summary>
    public const string ContentFolder = "Assets/HotUpdateResources";

    /// <summary>File extension of bundles.</summary>
    public static string Extension = ".engine3d";

    /// <summary>Load from bundles; false loads every asset through <see cref="loadDelegate"/> (the development mode).</summary>
    public static bool runtimeMode = true;

    /// <summary>Loader of the development mode: asset path and type to the asset, or null.</summary>
    public static Func<string, Type, EngineObject?>? loadDelegate;

    private static SceneAssetRequest? _runningScene;
    private static readonly Dictionary<string, AssetRequest> _assets = [];
    private static readonly List<AssetRequest> _loadingAssets = [];
    private static readonly List<SceneAssetRequest> _scenes = [];
    private static readonly List<AssetRequest> _unusedAssets = [];
    private static readonly List<string> _searchPaths = [];
    private static readonly List<AssetRequest> _sceneAssets = [];

    /// <summary>When set, an asset path the manifest does not know is not logged; the flag stays set.</summary>
    public static bool ignoreOncePathError;

    /// <summary>Most bundle loads started per frame; 0 starts every load at once.</summary>
    public static int MAX_BUNDLES_PERFRAME;

    private static readonly Dictionary<string, BundleRequest> _bundles = [];
    private static readonly List<BundleRequest> _loadingBundles = [];
    private static readonly List<BundleRequest> _unusedBundles = [];
    private static readonly List<BundleRequest> _toloadBundles = [];
    private static readonly List<string> _activeVariants = [];
    private static readonly Dictionary<string, string> _assetToBundles = [];
    private static readonly Dictionary<string, string[]> _bundleToDependencies = [];

    /// <summary>Folder of the bundles shipped with the application, ending with a separator.</summary>
    public static string basePath { get; set; } = "";

    /// <summary>Folder of downloaded bundles, ending with a separator; preferred over <see cref="basePath"/>.</summary>
    public static string updatePath { get; set; } = "";

    /// <summary>Starts afresh: makes the component if needed, clears earlier state and loads the manifest. Wait for the
    /// request and check its error.</summary>
    public static ManifestRequest Initialize()
    {
        if (SceneObject.FindObjectOfType<Assets>(includeInactive: true) is null)
        {
            var owner = new SceneObject(nameof(Assets), typeof(Assets));
            DontDestroyOnLoad(owner);
        }
        if (basePath.Length == 0) basePath = Application.StreamingAssetsPath + Path.DirectorySeparatorChar;
        if (updatePath.Length == 0) updatePath = Application.PersistentDataPath + Path.DirectorySeparatorChar;
        Clear();
        SceneManager.AssetResolver = ResolveSceneAsset;
        var request = new ManifestRequest { url = ManifestAsset };
        AddAssetRequest(request);
        return request;
    }

    /// <summary>Adds a folder tried in front of asset paths the manifest does not know, after those added before.</summary>
    public static void AddSearchPath(string path) => _searchPaths.Add(path);

    /// <summary>Loads an asset at once. The caller owns one reference: give it back with <see cref="UnloadAsset"/>.</summary>
    public static AssetRequest? LoadAsset(string path, Type type) => LoadAsset(path, type, async: false);

    /// <summary>Starts loading an asset. The caller owns one reference: give it back with <see cref="UnloadAsset"/>.</summary>
    public static AssetRequest? LoadAssetAsync(string path, Type type) => LoadAsset(path, type, async: true);

    public static void UnloadAsset(AssetRequest? request) => request?.Release();

    /// <summary>Loads a scene from its bundle; a single load replaces the running scene request.</summary>
    public static SceneAssetRequest? LoadSceneAsync(string path, bool additive)
    {
        if (string.IsNullOrEmpty(path))
        {
            LogError("invalid path");
            return null;
        }
        path = GetExistPath(path);
        var request = new SceneAssetAsyncRequest(path, additive);
        if (!additive)
        {
            _runningScene?.Release();
            _runningScene = request;
        }
        request.Load();
        request.Retain();
        _scenes.Add(request);
        return request;
    }

    public static void UnloadScene(SceneAssetRequest? request) => request?.Release();

    /// <summary>Hands every unused asset and bundle request to the frame update, which unloads them once they are done.</summary>
    public static void RemoveUnusedAssets()
    {
        foreach (var (url, request) in _assets.ToArray())
        {
            if (!request.IsUnused()) continue;
            _assets.Remove(url);
            _unusedAssets.Add(request);
        }
        foreach (var (url, request) in _bundles.ToArray())
        {
            if (!request.IsUnused()) continue;
            _bundles.Remove(url);
            _unusedBundles.Add(request);
        }
    }

    /// <summary>Lets go of the running scene and of the assets scenes referenced, unloads what is unused and forgets the
    /// manifest and the search paths.</summary>
    public static void Clear()
    {
        _runningScene?.Release();
        _runningScene = null;
        foreach (var request in _sceneAssets) request.Release();
        _sceneAssets.Clear();
        RemoveUnusedAssets();
        UpdateAssets();
        UpdateBundles();
        _searchPaths.Clear();
        _activeVariants.Clear();
        _assetToBundles.Clear();
        _bundleToDependencies.Clear();
    }

    /// <summary>Loads a bundle and its dependencies at once. The caller owns one reference: give it back with <see cref="UnloadBundle"/>.</summary>
    public static BundleRequest? LoadBundle(string name) => LoadBundle(name, async: false);

    public static BundleRequest? LoadBundleAsync(string name) => LoadBundle(name, async: true);

    public static void UnloadBundle(BundleRequest? request) => request?.Release();

    /// <summary>The bundle the manifest names for an asset path, in runtime mode; otherwise null.</summary>
    internal static string? GetAssetBundleName(string path) =>
        runtimeMode && _assetToBundles.TryGetValue(path, out var bundle) ? bundle : null;

    internal static void OnLoadManifest(Manifest manifest)
    {
        var bundles = manifest.bundles ?? [];
        var dirs = manifest.dirs ?? [];
        _activeVariants.AddRange(manifest.activeVariants ?? []);
        foreach (var bundle in bundles)
        {
            var deps = bundle.deps ?? [];
            foreach (var dep in deps.Where(d => !InRange(d, bundles.Length)))
                LogError($"{bundle.name} dependency {dep} not exist.");
            _bundleToDependencies[bundle.name] = [.. deps.Where(d => InRange(d, bundles.Length)).Select(d => bundles[d].name)];
        }
        foreach (var asset in manifest.assets ?? [])
        {
            var dir = InRange(asset.dir, dirs.Length) ? dirs[asset.dir] : null;
            var path = $"{dir}/{asset.name}";
            if (dir is null) LogError($"{path} dir {asset.dir} not exist.");
            else if (!InRange(asset.bundle, bundles.Length)) LogError($"{path} bundle {asset.bundle} not exist.");
            else _assetToBundles[path] = bundles[asset.bundle].name;
        }
    }

    /// <summary>Forgets every request and setting without unloading anything, for tests that start a new engine.</summary>
    internal static void Reset()
    {
        _runningScene = null;
        _sceneAssets.Clear();
        _assets.Clear();
        _loadingAssets.Clear();
        _scenes.Clear();
        _unusedAssets.Clear();
        _bundles.Clear();
        _loadingBundles.Clear();
        _unusedBundles.Clear();
        _toloadBundles.Clear();
        _searchPaths.Clear();
        _activeVariants.Clear();
        _assetToBundles.Clear();
        _bundleToDependencies.Clear();
        basePath = "";
        updatePath = "";
        runtimeMode = true;
        loadDelegate = null;
        ignoreOncePathError = false;
        MAX_BUNDLES_PERFRAME = 0;
    }

    internal static BundleRequest? LoadBundle(string name, bool async)
    {
        if (string.IsNullOrEmpty(name))
        {
            LogError("assetBundleName == null");
            return null;
        }
        name = RemapVariantName(name);
        if (LeavesBundleFolder(name))
        {
            LogError($"assetBundleName {name} points outside the bundle folders.");
            return null;
        }
        var url = GetDataPath(name) + name;
        if (_bundles.TryGetValue(url, out var existing))
        {
            existing.Retain();
            _loadingBundles.Add(existing);
            return existing;
        }
        BundleRequest request = StartsWithAny(url, WebBundleSchemes) ? new WebBundleRequest()
            : async ? new BundleAsyncRequest()
            : new BundleRequest();
        request.url = url;
        _bundles.Add(url, request);
        if (MAX_BUNDLES_PERFRAME > 0 && request is BundleAsyncRequest or WebBundleRequest)
        {
            _toloadBundles.Add(request);
        }
        else
        {
            request.Load();
            _loadingBundles.Add(request);
        }
        foreach (var dependency in _bundleToDependencies.GetValueOrDefault(name, []))
            if (LoadBundle(dependency, async) is { } loaded) request.dependencies.Add(loaded);
        request.Retain();
        return request;
    }

    private void Update()
    {
        UpdateAssets();
        UpdateBundles();
    }

    /// <summary>
    /// What a scene's, a material's or a controller's <c>$asset</c> reference names: a built-in resource, else a file of
    /// the content by its path below "Assets/HotUpdateResources" without extension ("AR/Textures/pips"), loaded from its
    /// bundle. Content assets load on the main thread only (off it, a reference to one stays unresolved) and stay loaded
    /// until <see cref="Clear"/>, as scenes share them.
    /// </summary>
    internal static EngineObject? ResolveSceneAsset(string path, Type type)
    {
        if (Resources.Load(path, type) is { } resource) return resource;
        if (!EngineLoop.IsMainThread) return null;
        foreach (var extension in AssetDecoders.ExtensionsFor(type))
        {
            var assetPath = $"{ContentFolder}/{path}{extension}";
            if (!IsKnownPath(assetPath)) continue;
            if (LoadAsset(assetPath, type, async: false) is not { } request) continue;
            _sceneAssets.Add(request);
            if (request.asset is { } asset) return asset;
        }
        return null;
    }

    private static AssetRequest? LoadAsset(string path, Type type, bool async)
    {
        if (string.IsNullOrEmpty(path))
        {
            LogError("invalid path");
            return null;
        }
        path = GetExistPath(path);
        if (_assets.TryGetValue(path, out var existing))
        {
            existing.Retain();
            // Advanced again, so that a handler set by this caller is called too.
            _loadingAssets.Add(existing);
            return existing;
        }
        var request = GetAssetBundleName(path) is { } bundleName
            ? async ? new BundleAssetAsyncRequest(bundleName) : new BundleAssetRequest(bundleName)
            : StartsWithAny(path, WebAssetSchemes) ? new WebAssetRequest()
            : new AssetRequest();
        request.url = path;
        request.assetType = type;
        AddAssetRequest(request);
        request.Retain();
        return request;
    }

    private static void AddAssetRequest(AssetRequest request)
    {
        _assets.Add(request.url, request);
        _loadingAssets.Add(request);
        request.Load();
    }

    private static string GetExistPath(string path)
    {
        // Addresses are fetched as they are; the manifest knows only asset paths.
        if (StartsWithAny(path, WebAssetSchemes) || IsKnownPath(path)) return path;
        foreach (var searchPath in _searchPaths)
        {
            var candidate = $"{searchPath}/{path}";
            if (IsKnownPath(candidate)) return candidate;
        }
        if (!ignoreOncePathError) LogError(path + "资源没有收集打包");
        return path;
    }

    // The development mode has no manifest: a path is known when the file is there.
    private static bool IsKnownPath(string path) => runtimeMode ? _assetToBundles.ContainsKey(path) : File.Exists(path);

    private static string GetDataPath(string bundleName) =>
        updatePath.Length > 0 && File.Exists(updatePath + bundleName) ? updatePath : basePath;

    private static string RemapVariantName(string name)
    {
        var baseName = BeforeFirstDot(name);
        var bestScore = int.MaxValue;
        string? best = null;
        foreach (var entry in _activeVariants)
        {
            var dot = entry.IndexOf('.');
            // An entry without a variant part names no variant of anything.
            if (dot < 0 || entry[..dot] != baseName) continue;
            var found = _activeVariants.IndexOf(entry[(dot + 1)..]);
            var score = found < 0 ? InactiveVariantScore : found;
            if (score >= bestScore) continue;
            bestScore = score;
            best = entry;
        }
        if (best is null) return name;
        if (bestScore == InactiveVariantScore)
            LogWarning("Ambiguous asset bundle variant chosen because there was no matching active variant: " + best);
        return best;
    }

    private static void UpdateAssets()
    {
        for (var i = 0; i < _loadingAssets.Count; i++)
        {
            if (_loadingAssets[i].Update()) continue;
            _loadingAssets.RemoveAt(i--);
        }
        for (var i = 0; i < _unusedAssets.Count; i++)
        {
            var request = _unusedAssets[i];
            if (!request.isDone) continue;
            request.Unload();
            _unusedAssets.RemoveAt(i--);
        }
        for (var i = 0; i < _scenes.Count; i++)
        {
            var request = _scenes[i];
            if (request.Update() || !request.IsUnused()) continue;
            _scenes.RemoveAt(i--);
            request.Unload();
            RemoveUnusedAssets();
        }
    }

    private static void UpdateBundles()
    {
        if (MAX_BUNDLES_PERFRAME > 0)
        {
            while (_toloadBundles.Count > 0 && _loadingBundles.Count < MAX_BUNDLES_PERFRAME)
            {
                var queued = _toloadBundles[0];
                _toloadBundles.RemoveAt(0);
                if (queued.loadState != LoadState.Init) continue;
                queued.Load();
                _loadingBundles.Add(queued);
            }
        }
        for (var i = 0; i < _loadingBundles.Count; i++)
        {
            if (_loadingBundles[i].Update()) continue;
            _loadingBundles.RemoveAt(i--);
        }
        for (var i = 0; i < _unusedBundles.Count; i++)
        {
            var request = _unusedBundles[i];
            if (!request.isDone) continue;
            foreach (var dependency in request.dependencies) dependency.Release();
            request.dependencies.Clear();
            request.Unload();
            _unusedBundles.RemoveAt(i--);
        }
    }

    // Names come from downloaded content; none may reach files beside or above the bundle folders.
    private static bool LeavesBundleFolder(string name) =>
        Path.IsPathRooted(name) || name.Split('/', '\\').Contains("..");

    private static bool InRange(int index, int count) => index >= 0 && index < count;

    private static string BeforeFirstDot(string text) => text.IndexOf('.') is var dot and >= 0 ? text[..dot] : text;

    private static bool StartsWithAny(string text, string[] prefixes) =>
        Array.Exists(prefixes, p => text.StartsWith(p, StringComparison.Ordinal));

    private static void LogError(string message) => EngineLog.LogError($"{TAG} {message}");

    private static void LogWarning(string message) => EngineLog.LogWarning($"{TAG} {message}");
}
