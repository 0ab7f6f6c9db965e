/*
 * Builds, for a component type, a table of the engine callbacks it declares, and runs those kept
 * as reflected methods. Component.Attach fetches the table through For, which builds it on the
 * first request and reuses it for later instances of that type. The constructor looks up each name
 * with Find and passes one group of results on to Bind. A null property means the type has no
 * fitting method; Invoke accepts that null, while a bound delegate must be tested before it is
 * called.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The engine callbacks a component type declares, found by name once per type. The hierarchy, UI, rendering and
/// mouse callbacks, which layout, reparenting and drawing raise on many components at a time, are bound once into
/// delegates, so raising one takes no reflection and allocates nothing.
/// </summary>
internal sealed class CallbackMethods
{
    /// <summary>
    /// DeclaredOnly limits a lookup to one level of the hierarchy. Find climbs the levels itself,
    /// because reflection on a derived type does not return the private methods of its bases.
    /// </summary>
    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, CallbackMethods> Cache = new();

    private static readonly MethodInfo BindOpen =
        typeof(CallbackMethods).GetMethod(nameof(BindOpenTo), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// What a component holds until it is attached: each callback null and both flags false, so
    /// Component.Callbacks itself is never null.
    /// </summary>
    public static readonly CallbackMethods Empty = new(null);

    private CallbackMethods(Type? type)
    {
        if (type is null) return;
        Awake = Find(type, "Awake");
        OnEnable = Find(type, "OnEnable");
        Start = Find(type, "Start");
        Update = Find(type, "Update");
        LateUpdate = Find(type, "LateUpdate");
        FixedUpdate = Find(type, "FixedUpdate");
        OnGUI = Find(type, "OnGUI");
        OnDisable = Find(type, "OnDisable");
        OnDestroy = Find(type, "OnDestroy");
        OnApplicationFocus = Find(type, "OnApplicationFocus", typeof(bool));
        OnApplicationPause = Find(type, "OnApplicationPause", typeof(bool));
        OnApplicationQuit = Find(type, "OnApplicationQuit");
        OnRectTransformDimensionsChange = Bind(Find(type, "OnRectTransformDimensionsChange"));
        OnCanvasGroupChanged = Bind(Find(type, "OnCanvasGroupChanged"));
        OnCanvasHierarchyChanged = Bind(Find(type, "OnCanvasHierarchyChanged"));
        OnTransformChildrenChanged = Bind(Find(type, "OnTransformChildrenChanged"));
        OnTransformParentChanged = Bind(Find(type, "OnTransformParentChanged"));
        OnBeforeTransformParentChanged = Bind(Find(type, "OnBeforeTransformParentChanged"));
        OnBecameVisible = Bind(Find(type, "OnBecameVisible"));
        OnBecameInvisible = Bind(Find(type, "OnBecameInvisible"));
        OnWillRenderObject = Bind(Find(type, "OnWillRenderObject"));
        OnRenderObject = Bind(Find(type, "OnRenderObject"));
        OnPreCull = Bind(Find(type, "OnPreCull"));
        OnPreRender = Bind(Find(type, "OnPreRender"));
        OnPostRender = Bind(Find(type, "OnPostRender"));
        OnMouseDown = Bind(Find(type, "OnMouseDown"));
        OnMouseDrag = Bind(Find(type, "OnMouseDrag"));
        OnMouseEnter = Bind(Find(type, "OnMouseEnter"));
        OnMouseExit = Bind(Find(type, "OnMouseExit"));
        OnMouseOver = Bind(Find(type, "OnMouseOver"));
        OnMouseUp = Bind(Find(type, "OnMouseUp"));
        OnMouseUpAsButton = Bind(Find(type, "OnMouseUpAsButton"));
        // Awake, OnEnable, Start, OnDisable and OnDestroy count toward neither flag: a type that
        // declares only Start has both false.
        HasFrameCallbacks = Update is not null || LateUpdate is not null || FixedUpdate is not null || OnGUI is not null;
        HasApplicationCallbacks = OnApplicationFocus is not null || OnApplicationPause is not null || OnApplicationQuit is not null;
    }

    public MethodInfo? Awake { get; }
    public MethodInfo? OnEnable { get; }
    public MethodInfo? Start { get; }
    public MethodInfo? Update { get; }
    public MethodInfo? LateUpdate { get; }
    public MethodInfo? FixedUpdate { get; }
    public MethodInfo? OnGUI { get; }
    public MethodInfo? OnDisable { get; }
    public MethodInfo? OnDestroy { get; }
    public MethodInfo? OnApplicationFocus { get; }
    public MethodInfo? OnApplicationPause { get; }
    public MethodInfo? OnApplicationQuit { get; }
    public Action<Component>? OnRectTransformDimensionsChange { get; }
    public Action<Component>? OnCanvasGroupChanged { get; }
    public Action<Component>? OnCanvasHierarchyChanged { get; }
    public Action<Component>? OnTransformChildrenChanged { get; }
    public Action<Component>? OnTransformParentChanged { get; }
    public Action<Component>? OnBeforeTransformParentChanged { get; }
    public Action<Component>? OnBecameVisible { get; }
    public Action<Component>? OnBecameInvisible { get; }
    public Action<Component>? OnWillRenderObject { get; }
    public Action<Component>? OnRenderObject { get; }
    public Action<Component>? OnPreCull { get; }
    public Action<Component>? OnPreRender { get; }
    public Action<Component>? OnPostRender { get; }
    public Action<Component>? OnMouseDown { get; }
    public Action<Component>? OnMouseDrag { get; }
    public Action<Component>? OnMouseEnter { get; }
    public Action<Component>? OnMouseExit { get; }
    public Action<Component>? OnMouseOver { get; }
    public Action<Component>? OnMouseUp { get; }
    public Action<Component>? OnMouseUpAsButton { get; }
    public bool HasFrameCallbacks { get; }
    public bool HasApplicationCallbacks { get; }

    /// <summary>
    /// Threads that ask for a new type together may each build a table, but GetOrAdd stores one and
    /// returns it to them all.
    /// </summary>
    public static CallbackMethods For(Type type) => Cache.GetOrAdd(type, t => new CallbackMethods(t));

    /// <summary>Runs a parameterless callback; a Start that returns an enumerator runs as a coroutine.</summary>
    public static void Invoke(Component target, MethodInfo? method)
    {
        if (method is null) return;
        if (method.ReturnType == typeof(IEnumerator))
        {
            // Calling an iterator method only creates its enumerator; the body starts when the
            // coroutine first advances it.
            var routine = method.CreateDelegate<Func<IEnumerator>>(target)();
            if (target is EngineBehaviour behaviour) behaviour.StartCoroutine(routine);
            return;
        }
        // Unlike MethodInfo.Invoke, a delegate lets an exception from the callback through as
        // thrown, not wrapped in a TargetInvocationException.
        method.CreateDelegate<Action>(target)();
    }

    public static void Invoke(Component target, MethodInfo? method, bool argument)
    {
        if (method is not null) method.CreateDelegate<Action<bool>>(target)(argument);
    }

    /// <summary>
    /// Closes BindOpenTo over the type that declares the method, known only at run time. If a base
    /// class declares OnMouseDown, T is that base, and the delegate works for the derived type's
    /// instances too.
    /// </summary>
    private static Action<Component>? Bind(MethodInfo? method) =>
        method is null ? null : (Action<Component>)BindOpen.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;

    private static Action<Component> BindOpenTo<T>(MethodInfo method) where T : Component
    {
        // No target is bound, so the instance is passed as the first argument and one delegate
        // serves many components. The wrapper gives callbacks of different types the same
        // signature.
        var call = method.CreateDelegate<Action<T>>();
        return component => call((T)component);
    }

    // The most derived declaration wins, whatever its visibility, as with an override.
    private static MethodInfo? Find(Type type, string name, params Type[] parameters)
    {
        // Stopping before Component keeps methods declared there or higher from being taken for
        // callbacks.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, DeclaredInstance, null, parameters, null);
            // A method of the right name but the wrong shape does not end the search: with an int
            // Update() on a type and a void Update() on its base, the base's is returned. The
            // return type must match exactly, so a Start returning the generic IEnumerator is
            // passed over.
            if (method is not null && !method.IsGenericMethodDefinition &&
                (method.ReturnType == typeof(void) || (name == "Start" && method.ReturnType == typeof(IEnumerator))))
                return method;
        }
        return null;
    }
}
