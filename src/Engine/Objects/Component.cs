namespace Engine;

/// <summary>
/// Something attached to a scene object. Engine callbacks (Awake, OnEnable, Start, Update, LateUpdate,
/// FixedUpdate, OnGUI, OnDisable, OnDestroy, OnApplicationFocus, OnApplicationPause, OnApplicationQuit)
/// are methods of those names on the component's type, of any visibility; they are looked up once per type.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject is null) base.Name = value;
            else _sceneObject.Name = value;
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    internal CallbackMethods Callbacks { get; private set; } = CallbackMethods.Empty;

    /// <summary>The creation callback has run.</summary>
    internal bool Awoken { get; set; }

    /// <summary>The enable callback has run and no disable callback since.</summary>
    internal bool IsLive { get; set; }

    /// <summary>The first-frame callback has run.</summary>
    internal bool Started { get; set; }

    internal FrameRegistration? Registration { get; set; }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = CallbackMethods.For(GetType());
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.SendMessage(methodName, value, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.SendMessageUpwards(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.BroadcastMessage(methodName, value, options);
}
