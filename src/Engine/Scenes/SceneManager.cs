using System.Text.Json;

namespace Engine;

/// <summary>
/// Loaded scenes, the active scene and scene loading. Loads requested during a frame are carried out at its end,
/// after destruction; asynchronous loads parse on a worker thread and build on the main thread.
/// </summary>
public static class SceneManager
{
    /// <summary>Extension of scene files, in built-in resources and bundles.</summary>
    public const string SceneExtension = ".engine";

    private const string DontDestroyOnLoadName = "DontDestroyOnLoad";
    private const float ParsedProgress = 0.9f;

    private static readonly List<Scene> Loaded = [];
    private static readonly List<SceneLoad> Pending = [];
    private static List<string> _buildScenes = [];
    private static Scene _active = NewRuntimeScene("Untitled");
    private static Scene _persistent = NewRuntimeScene(DontDestroyOnLoadName);

    /// <summary>Raised after a scene was loaded and its objects created.</summary>
    public static event EngineAction<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Finds an asset that a scene field references by path; built-in resources unless replaced.</summary>
    public static Func<string, Type, EngineObject?> AssetResolver { get; set; } = Resources.Load;

    /// <summary>The built-in scenes by index, as resource paths without extension ("Scenes/Launcher").</summary>
    public static IReadOnlyList<string> BuildScenes => _buildScenes;

    public static Scene ActiveScene => _active;

    public static int SceneCount => Loaded.Count;

    public static Scene GetSceneAt(int index) => Loaded[index];

    public static Scene? GetSceneByName(string name) => Loaded.Find(s => s.Name == name);

    public static void SetBuildScenes(IEnumerable<string> resourcePaths) => _buildScenes = [.. resourcePaths];

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene)) return false;
        if (scene == _active) return true;
        var previous = _active;
        _active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Loads a built-in scene by index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Pending.Add(SceneLoad.Synchronous(ResolveBuildScene(buildIndex), mode));

    /// <summary>Loads a built-in scene, or a scene of a loaded bundle, by name or resource path at the end of this frame.</summary>
    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) =>
        Pending.Add(SceneLoad.Synchronous(ResolveScene(nameOrPath), mode));

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        StartAsync(ResolveBuildScene(buildIndex), mode);

    public static AsyncOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) =>
        StartAsync(ResolveScene(nameOrPath), mode);

    /// <summary>Loads scene text that came from elsewhere (a bundle), asynchronously.</summary>
    public static AsyncOperation LoadSceneAsync(SceneSource source, LoadSceneMode mode) => StartAsync(source, mode);

    /// <summary>Unloads a scene at the end of this frame, destroying its objects.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var load = SceneLoad.Unload(scene);
        Pending.Add(load);
        return load.Operation;
    }

    public static AsyncOperation? UnloadSceneAsync(string name) =>
        GetSceneByName(name) is { } scene ? UnloadSceneAsync(scene) : null;

    /// <summary>The frame loop's scene stage: carries out due loads and unloads in request order.</summary>
    internal static void RunPending()
    {
        while (Pending.Count > 0 && Pending[0].IsReadyToBuild)
        {
            var load = Pending[0];
            Pending.RemoveAt(0);
            if (load.UnloadTarget is { } target) CarryOutUnload(target, load.Operation);
            else CarryOutLoad(load);
        }
        foreach (var load in Pending) load.ReportProgress(ParsedProgress);
    }

    internal static void AddRoot(SceneObject root, Scene scene) => scene.AddRoot(root);

    internal static void MoveRoot(SceneObject root, Scene scene)
    {
        root.RootScene?.RemoveRoot(root);
        scene.AddRoot(root);
    }

    internal static void MoveToDontDestroyOnLoad(SceneObject root) => MoveRoot(root, _persistent);

    /// <summary>The loaded scenes and the scene of objects kept across loads.</summary>
    internal static IEnumerable<Scene> LoadedScenesWithPersistent() => [.. Loaded, _persistent];

    /// <summary>Forgets every scene and starts over with one empty active scene.</summary>
    internal static void Reset()
    {
        Loaded.Clear();
        Pending.Clear();
        _active = NewRuntimeScene("Untitled");
        _persistent = NewRuntimeScene(DontDestroyOnLoadName);
        Loaded.Add(_active);
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        AssetResolver = Resources.Load;
    }

    static SceneManager() => Loaded.Add(_active);

    private static AsyncOperation StartAsync(SceneSource source, LoadSceneMode mode)
    {
        var load = SceneLoad.Asynchronous(source, mode);
        Pending.Add(load);
        return load.Operation;
    }

    private static void CarryOutLoad(SceneLoad load)
    {
        JsonDocument document;
        try
        {
            document = load.TakeDocument();
        }
        catch (SceneFormatException exception)
        {
            EngineLog.LogError(exception.Message);
            load.Operation.Complete();
            return;
        }
        using (document)
        {
            var scene = new Scene(load.Source.Name, load.Source.Path, load.Source.BuildIndex);
            List<SceneObject> roots;
            // The new objects are assembled before the old scenes go, so a broken scene file leaves the world as it was.
            Lifecycle.Suspend();
            try
            {
                roots = SceneReader.Build(load.Source.Name, document, scene, AssetResolver);
            }
            catch (SceneFormatException exception)
            {
                foreach (var root in scene.GetRootObjects()) Destruction.DestroyNow(root);
                EngineLog.LogError(exception.Message);
                load.Operation.Complete();
                return;
            }
            finally
            {
                Lifecycle.Resume();
            }
            if (load.Mode == LoadSceneMode.Single)
                foreach (var old in Loaded.ToArray()) CarryOutUnload(old, null);
            Loaded.Add(scene);
            scene.IsLoaded = true;
            if (load.Mode == LoadSceneMode.Single || Loaded.Count == 1) SetActiveScene(scene);
            foreach (var root in roots) Lifecycle.Activate(root);
            load.Operation.Complete();
            SceneLoaded?.Invoke(scene, load.Mode);
        }
    }

    private static void CarryOutUnload(Scene scene, AsyncOperation? operation)
    {
        if (Loaded.Remove(scene))
        {
            foreach (var root in scene.GetRootObjects()) Destruction.DestroyNow(root);
            scene.IsLoaded = false;
            if (scene == _active && Loaded.Count > 0) SetActiveSceneAfterUnload(Loaded[0]);
            SceneUnloaded?.Invoke(scene);
        }
        operation?.Complete();
    }

    private static void SetActiveSceneAfterUnload(Scene next)
    {
        var previous = _active;
        _active = next;
        ActiveSceneChanged?.Invoke(previous, next);
    }

    private static SceneSource ResolveBuildScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildScenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {_buildScenes.Count} built-in scenes.");
        return SceneSource.FromResources(_buildScenes[buildIndex], buildIndex);
    }

    private static SceneSource ResolveScene(string nameOrPath)
    {
        var index = _buildScenes.FindIndex(p => p == nameOrPath || System.IO.Path.GetFileName(p) == nameOrPath);
        if (index >= 0) return SceneSource.FromResources(_buildScenes[index], index);
        var name = System.IO.Path.GetFileNameWithoutExtension(nameOrPath);
        return AssetBundle.FindScene(name)
            ?? throw new ArgumentException($"Scene '{nameOrPath}' is neither a built-in scene nor in a loaded bundle.", nameof(nameOrPath));
    }

    private static Scene NewRuntimeScene(string name) => new(name, "", -1) { IsLoaded = true };
}
