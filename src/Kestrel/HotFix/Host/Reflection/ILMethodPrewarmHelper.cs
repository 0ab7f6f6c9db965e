using Engine;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Reflection;

/// <summary>
/// Pre-warms hot-fix methods of the loader's app domain a few per frame, so their first real calls do not pay for the
/// JIT: collect methods with <see cref="AddPrepare"/> and <see cref="AddPrewarm"/>, then queue them with
/// <see cref="StartPrepare"/>. Survives scene loads. Main thread only.
/// </summary>
public sealed class ILMethodPrewarmHelper : EngineBehaviour
{
    /// <summary>Methods prepared per frame unless <see cref="StartPrepare"/> sets another number.</summary>
    public const int DefaultEveryMax = 10;

    // Collected methods, each once, in the order they came.
    internal readonly List<IMethod?> prepares = [];
    private readonly HashSet<IMethod?> _collected = [];

    /// <summary>Methods waiting to be prepared, front first.</summary>
    internal readonly Queue<IMethod?> prewarmMethods = new();

    /// <summary>Methods prepared per frame.</summary>
    public int everyMax = DefaultEveryMax;

    /// <summary>The helper created last.</summary>
    public static ILMethodPrewarmHelper? Instance { get; private set; }

    /// <summary>Collects the methods the hot-fix class <paramref name="type"/> (full name) declares and those of all its
    /// nested classes; unknown names and host classes are ignored. <paramref name="recursive"/> has no effect: nested
    /// classes are always included.</summary>
    public void AddPrepare(string type, bool recursive = true)
    {
        if (InitKestrel.Appdomain?.GetType(type) is not { IsHotFix: true } found)
            return;
        foreach (var method in found.Methods)
            AddPrewarm(method);
        foreach (var nested in found.NestedTypes)
            AddPrepare(nested.FullName, recursive);
    }

    /// <summary>Collects one method (once, however often it is added); an empty entry is queued and skipped.</summary>
    public void AddPrewarm(IMethod? m)
    {
        if (_collected.Add(m))
            prepares.Add(m);
    }

    /// <summary>Queues everything collected, empties the collection and prepares <paramref name="everyMax"/> methods per
    /// frame from now on; a budget below 1, which would never drain the queue, is refused.</summary>
    public void StartPrepare(int everyMax)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(everyMax);
        foreach (var method in prepares)
            prewarmMethods.Enqueue(method);
        prepares.Clear();
        _collected.Clear();
        this.everyMax = everyMax;
    }

    /// <summary>Forgets the collected and the queued methods.</summary>
    public void Clear()
    {
        prepares.Clear();
        _collected.Clear();
        prewarmMethods.Clear();
    }

    private void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        Instance = this;
    }

    private void Update()
    {
        if (prewarmMethods.Count == 0)
            return;
        var count = Math.Min(everyMax, prewarmMethods.Count);
        for (var i = 0; i < count; i++)
        {
            if (prewarmMethods.Dequeue() is { } method)
                InitKestrel.Appdomain?.Prewarm(method, recursive: true);
        }
    }
}
