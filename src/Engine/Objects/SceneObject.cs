namespace Engine;

/// <summary>
/// A node of the scene hierarchy: a name, a tag, an active flag, a transform and components.
/// A new scene object is a root of the active scene. Main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];

    public SceneObject(string name = "New Object", params Type[] components)
    {
        Name = name;
        Transform = new Transform();
        AddExisting(Transform);
        SceneManager.AddRoot(this, SceneManager.ActiveScene);
        foreach (var type in components) AddComponent(type);
    }

    /// <summary>The object's transform; adding a derived kind of transform (a rect transform) replaces it.</summary>
    public Transform Transform { get; private set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene => Transform.Root.SceneObject.RootScene ?? throw new InvalidOperationException($"{Name} belongs to no scene.");

    /// <summary>Set on root objects only: the scene that lists them.</summary>
    internal Scene? RootScene { get; set; }

    // A list rather than an interface: the UI walks every object's components each frame.
    internal List<Component> Components => _components;

    /// <summary>Activates or deactivates the object; enable and disable callbacks run for the subtree whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        var wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        if (wasActive != ActiveInHierarchy) Lifecycle.ActivationChanged(this, !wasActive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be created.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);
        if (type.GetCustomAttributes(typeof(RequireTransformAttribute), inherit: true) is [RequireTransformAttribute required, ..] &&
            !required.Kind.IsInstanceOfType(Transform))
        {
            ReplaceTransform(required.Kind);
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddExisting(component);
        Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        return null;
    }

    /// <summary>The first component whose type has the given full or short name.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var component in _components)
        {
            var type = component.GetType();
            if (!component.IsDestroyed && (type.Name == typeName || type.FullName == typeName)) return component;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return [.. found];
    }

    public Component[] GetComponents(Type type) =>
        [.. _components.Where(c => type.IsInstanceOfType(c) && !c.IsDestroyed)];

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return [.. found];
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = this; node is not null; node = node.Transform.Parent?.SceneObject)
        {
            if (!includeInactive && !node.ActiveInHierarchy) continue;
            if (node.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (var node = this; node is not null; node = node.Transform.Parent?.SceneObject)
            if (includeInactive || node.ActiveInHierarchy) node.CollectComponents(found);
        return [.. found];
    }

    /// <summary>Calls the method of that name on every component of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = Messaging.Deliver(this, methodName, value);
        Messaging.CheckReceived(received, this, methodName, options);
    }

    /// <summary>Calls the method on every component of this object and of each of its parents.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = false;
        for (var node = this; node is not null; node = node.Transform.Parent?.SceneObject)
            received |= Messaging.Deliver(node, methodName, value);
        Messaging.CheckReceived(received, this, methodName, options);
    }

    /// <summary>Calls the method on every component of this object and of all its descendants.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = Messaging.Broadcast(this, methodName, value);
        Messaging.CheckReceived(received, this, methodName, options);
    }

    /// <summary>Finds an active object by name, or by a path of names ("Canvas/Panel/Button"; a leading '/' anchors at a root).</summary>
    public static SceneObject? Find(string nameOrPath) => SceneSearch.Find(nameOrPath);

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => SceneSearch.WithTag(tag).FirstOrDefault();

    public static SceneObject[] FindObjectsWithTag(string tag) => [.. SceneSearch.WithTag(tag)];

    /// <summary>The first live component of the type on any active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneSearch.Components<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        [.. SceneSearch.Components<T>(includeInactive)];

    // An object has one transform: a derived kind takes the place of the plain one, with its pose and hierarchy.
    private Transform ReplaceTransform(Type type)
    {
        if (Transform.GetType() != typeof(Transform) || type == typeof(Transform))
            throw new ArgumentException($"{Name} already has a {Transform.GetType().Name}.", nameof(type));
        var old = Transform;
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        old.MoveInto(replacement);
        replacement.Attach(this);
        replacement.Awoken = old.Awoken;
        replacement.IsLive = old.IsLive;
        _components[_components.IndexOf(old)] = replacement;
        ComponentVersion++;
        Transform = replacement;
        old.IsDestroyed = true;
        replacement.Replaced();
        return replacement;
    }

    /// <summary>Goes up whenever a component is added, removed or replaced, so per-object caches know to look again.</summary>
    internal int ComponentVersion { get; private set; }

    internal void AddExisting(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentVersion++;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentVersion++;
    }

    private void CollectComponents<T>(List<T> found) where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed) found.Add(match);
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectComponents(found);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(found, includeInactive);
    }
}
