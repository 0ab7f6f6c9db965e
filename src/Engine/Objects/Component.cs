namespace Engine;

/// <summary>
/// Something attached to a scene object. Engine callbacks (Awake, OnEnable, Start, Update, LateUpdate,
/// FixedUpdate, OnGUI, OnDisable, OnDestroy, OnApplicationFocus, OnApplicationPause, OnApplicationQuit, and the
/// hierarchy and UI ones: OnTransformChildrenChanged, OnTransformParentChanged, OnBeforeTransformParentChanged,
/// OnRectTransformDimensionsChange, OnCanvasGroupChanged, OnCanvasHierarchyChanged) are methods of those names on the
/// component's type, of any visibility; they are looked up once per type. The hierarchy and UI callbacks reach live
/// components only.
/// <para>A component instance that is not attached can be hosted by an attached one, its engine-side counterpart: its
/// scene object, transform, name, tag, lookups and messages are then the host's, and it is gone once the host is.</para>
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private Component? _host;

    /// <summary>The scene object this component is attached to, or that of its host.</summary>
    public SceneObject SceneObject =>
        _host?.SceneObject
        ?? _sceneObject
        ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The component that stands for this one on the engine side: its host, or itself when it is not hosted.</summary>
    public Component Counterpart => _host ?? this;

    /// <summary>True while another component hosts this one.</summary>
    public bool IsHosted => _host is not null;

    public override string Name
    {
        get => _host?.Name ?? _sceneObject?.Name ?? base.Name;
        set
        {
            if (_host is not null) _host.Name = value;
            else if (_sceneObject is null) base.Name = value;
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
        if (_host is not null)
            throw new InvalidOperationException($"{GetType().FullName} is hosted by {_host.GetType().FullName} and cannot be attached.");
        _sceneObject = owner;
        Callbacks = CallbackMethods.For(GetType());
    }

    /// <summary>
    /// Makes <paramref name="counterpart"/> this instance's engine-side counterpart. An attached component of a fitting
    /// kind hosts this unattached instance; this instance itself (or null) ends the hosting. The engine never runs the
    /// callbacks of a hosted instance: its host forwards what it wants to. Main thread only.
    /// </summary>
    public void SetCounterpart(Component? counterpart)
    {
        if (counterpart is null || ReferenceEquals(counterpart, this))
        {
            _host = null;
            return;
        }
        if (_sceneObject is not null)
            throw new InvalidOperationException($"{GetType().FullName} is attached to {_sceneObject.Name} and cannot be hosted.");
        // Only attached components host, so a chain of hosts (or a cycle) cannot arise.
        if (counterpart._sceneObject is null)
            throw new ArgumentException($"The host {counterpart.GetType().FullName} is not attached to a scene object.", nameof(counterpart));
        if (!CanBeHostedBy(counterpart))
            throw new ArgumentException(
                $"{counterpart.GetType().FullName} cannot host {GetType().FullName}: the host must be a {HostKind.Name}.", nameof(counterpart));
        _host = counterpart;
    }

    /// <summary>The kind of component that can host this one.</summary>
    private protected virtual Type HostKind => typeof(Component);

    private bool CanBeHostedBy(Component host) => HostKind.IsInstanceOfType(host);

    private protected override bool HostDestroyed => _host is { IsDestroyed: true };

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
