namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object compares
/// equal to null, so callers holding a stale reference can test it with <c>obj == null</c>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref _nextInstanceId);

    public virtual string Name { get; set; } = "";

    private bool _destroyed;

    /// <summary>True once the object was destroyed (or, for a hosted behaviour, its host); from then on it equals null.</summary>
    public bool IsDestroyed
    {
        get => _destroyed || HostDestroyed;
        internal set => _destroyed = value;
    }

    /// <summary>A hosted component is gone with its host.</summary>
    private protected virtual bool HostDestroyed => false;

    /// <summary>True from a destroy request until the engine carries it out at the end of the frame.</summary>
    internal bool IsDestroyPending { get; set; }

    public int GetInstanceID() => _instanceId;

    /// <summary>Destroys the object at the end of this frame, or once <paramref name="delay"/> seconds of game time have
    /// passed. A hosted behaviour is destroyed with its host.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Destruction.Schedule(EngineSide(obj), delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks before returning. A hosted behaviour
    /// is destroyed with its host.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Destruction.DestroyNow(EngineSide(obj));
    }

    private static EngineObject EngineSide(EngineObject obj) => obj is Component component ? component.Counterpart : obj;

    /// <summary>Keeps a root scene object (or the root of a component's object) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var sceneObject = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{obj.Name} is not a scene object or component.", nameof(obj)),
        };
        SceneManager.MoveToDontDestroyOnLoad(sceneObject.Transform.Root.SceneObject);
    }

    /// <summary>Clones a scene object with its children, components and serialised fields, or the object of a component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject =>
        Cloner.Clone(original, parent);

    /// <summary>Destroys the object's resources; overridden by assets that hold native data.</summary>
    internal virtual void OnDestroyed()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _instanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and is not destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
