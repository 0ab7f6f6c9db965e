using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// Runs the class binding over every <see cref="ClassBind"/> of the loaded scenes: once when it is created, and after
/// every later scene load. Keeps the list of loaded scenes that <see cref="Tools.FindObjectsOfTypeAll{T}"/> walks. One
/// per process, on an object that survives scene loads. Main thread only.
/// </summary>
public sealed class ClassBindMgr : EngineBehaviour
{
    /// <summary>The name of the manager's scene object.</summary>
    public const string ObjectName = "ClassBindMgr";

    private static ClassBindMgr? _instance;
    private static List<ClassBind> _cbs = [];

    /// <summary>The scenes the manager regards as loaded, in load order.</summary>
    public static List<Scene> LoadedScenes { get; private set; } = [];

    /// <summary>Creates the manager's object and component, which binds the loaded scenes at once. A second call
    /// leaves the first manager as it is.</summary>
    public static void Instantiate()
    {
        var sceneObject = new SceneObject(ObjectName);
        var manager = sceneObject.AddComponent<ClassBindMgr>();
        if (!ReferenceEquals(manager, _instance))
        {
            // The first manager stays; the new object would only linger empty.
            Destroy(sceneObject);
            return;
        }
        DontDestroyOnLoad(sceneObject);
    }

    /// <summary>Finds every class binding component of the loaded scenes, inactive ones included, and binds them.</summary>
    public static void DoBind()
    {
        _cbs = Tools.FindObjectsOfTypeAll<ClassBind>();
        DoBind(_cbs);
    }

    /// <summary>
    /// The three passes over the components: add every class not added yet, then assign the values of those not bound
    /// yet, then activate those not activated yet, each pass in list order and, within a component, in class order.
    /// </summary>
    public static void DoBind(List<ClassBind> cbs)
    {
        foreach (var cb in cbs)
            foreach (var data in cb.scriptsToBind)
                if (data is { Added: false }) cb.AddClass(data);
        foreach (var cb in cbs)
            foreach (var data in cb.scriptsToBind)
                if (data is { BoundData: false }) cb.SetVal(data);
        foreach (var cb in cbs)
            foreach (var data in cb.scriptsToBind)
                if (data is { Activated: false }) cb.Active(data);
    }

    /// <summary>Forgets the manager and its lists, for a fresh engine in tests.</summary>
    internal static void Reset()
    {
        if (_instance is not null)
        {
            SceneManager.SceneLoaded -= _instance.OnSceneLoaded;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
        }
        _instance = null;
        _cbs = [];
        LoadedScenes = [];
    }

    /// <summary>The components found by the last run.</summary>
    internal static IReadOnlyList<ClassBind> LastFound => _cbs;

    private void Awake()
    {
        if (_instance is not null)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        LoadedScenes = [SceneManager.ActiveScene];
        _cbs = [];
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        DoBind();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        LoadedScenes.Add(scene);
        DoBind();
    }

    private static void OnSceneUnloaded(Scene scene) => LoadedScenes.Remove(scene);
}
