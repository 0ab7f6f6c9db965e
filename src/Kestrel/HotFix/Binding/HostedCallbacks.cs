/*
 * Turns the callback methods of a hot-fix class into a fixed table of delegates that a host can
 * call on an instance. A lookup through For gives the table for a type; building one searches the
 * class chain for each callback name and compiles what it finds into an expression-tree lambda.
 * The delegates take the instance as their first argument and capture none, so one table serves
 * every object of the class. A callback that was not found stays null, which callers must check
 * before invoking.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// The engine callbacks a hosted class declares (or inherits), found by name and parameter types once per class and
/// compiled into delegates that call them directly, so forwarding never reflects per call. Thread-safe.
/// </summary>
internal sealed class HostedCallbacks
{
    /// <summary>
    /// DeclaredOnly confines a lookup to one class, because reflection on a derived type does not
    /// return the private methods of its bases; Find supplies the inheritance by walking up. Static
    /// methods are not matched.
    /// </summary>
    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the exact class: a derived class gets a table of its own even when it inherits all
    /// its callbacks.
    /// </summary>
    private static readonly MemberCache<Type, HostedCallbacks> Cache = new(static type => new HostedCallbacks(type));

    private HostedCallbacks(Type type)
    {
        Awake = Compile(Find(type, "Awake"));
        OnEnable = Compile(Find(type, "OnEnable"));
        var start = Find(type, "Start");
        // At most one of Start and StartRoutine is set. The test is for exactly IEnumerator: a
        // Start returning IEnumerator<object> goes to the other branch, where its result is
        // discarded and an iterator body would not run.
        if (start?.ReturnType == typeof(IEnumerator)) StartRoutine = CompileFunction<IEnumerator>(start);
        else Start = Compile(start);
        Update = Compile(Find(type, "Update"));
        LateUpdate = Compile(Find(type, "LateUpdate"));
        FixedUpdate = Compile(Find(type, "FixedUpdate"));
        OnGUI = Compile(Find(type, "OnGUI"));
        OnDisable = Compile(Find(type, "OnDisable"));
        OnDestroy = Compile(Find(type, "OnDestroy"));
        // The lookup asks for one parameter, so a parameterless OnApplicationFocus() is not found
        // and the property stays null.
        OnApplicationFocus = CompileWithFlag(Find(type, "OnApplicationFocus", typeof(bool)));
        OnApplicationPause = CompileWithFlag(Find(type, "OnApplicationPause", typeof(bool)));
        OnApplicationQuit = Compile(Find(type, "OnApplicationQuit"));
        OnRectTransformDimensionsChange = Compile(Find(type, "OnRectTransformDimensionsChange"));
        OnCanvasGroupChanged = Compile(Find(type, "OnCanvasGroupChanged"));
        OnCanvasHierarchyChanged = Compile(Find(type, "OnCanvasHierarchyChanged"));
        OnTransformChildrenChanged = Compile(Find(type, "OnTransformChildrenChanged"));
        OnTransformParentChanged = Compile(Find(type, "OnTransformParentChanged"));
        OnBeforeTransformParentChanged = Compile(Find(type, "OnBeforeTransformParentChanged"));
        OnBecameVisible = Compile(Find(type, "OnBecameVisible"));
        OnBecameInvisible = Compile(Find(type, "OnBecameInvisible"));
        OnWillRenderObject = Compile(Find(type, "OnWillRenderObject"));
        OnRenderObject = Compile(Find(type, "OnRenderObject"));
        OnPreCull = Compile(Find(type, "OnPreCull"));
        OnPreRender = Compile(Find(type, "OnPreRender"));
        OnPostRender = Compile(Find(type, "OnPostRender"));
        OnMouseDown = Compile(Find(type, "OnMouseDown"));
        OnMouseDrag = Compile(Find(type, "OnMouseDrag"));
        OnMouseEnter = Compile(Find(type, "OnMouseEnter"));
        OnMouseExit = Compile(Find(type, "OnMouseExit"));
        OnMouseOver = Compile(Find(type, "OnMouseOver"));
        OnMouseUp = Compile(Find(type, "OnMouseUp"));
        OnMouseUpAsButton = Compile(Find(type, "OnMouseUpAsButton"));
    }

    public Action<object>? Awake { get; }
    public Action<object>? OnEnable { get; }
    public Action<object>? Start { get; }

    /// <summary>A first-frame callback that returns an enumerator: the host runs it as a coroutine.</summary>
    public Func<object, IEnumerator>? StartRoutine { get; }

    public Action<object>? Update { get; }
    public Action<object>? LateUpdate { get; }
    public Action<object>? FixedUpdate { get; }
    public Action<object>? OnGUI { get; }
    public Action<object>? OnDisable { get; }
    public Action<object>? OnDestroy { get; }
    public Action<object, bool>? OnApplicationFocus { get; }
    public Action<object, bool>? OnApplicationPause { get; }
    public Action<object>? OnApplicationQuit { get; }
    public Action<object>? OnRectTransformDimensionsChange { get; }
    public Action<object>? OnCanvasGroupChanged { get; }
    public Action<object>? OnCanvasHierarchyChanged { get; }
    public Action<object>? OnTransformChildrenChanged { get; }
    public Action<object>? OnTransformParentChanged { get; }
    public Action<object>? OnBeforeTransformParentChanged { get; }
    public Action<object>? OnBecameVisible { get; }
    public Action<object>? OnBecameInvisible { get; }
    public Action<object>? OnWillRenderObject { get; }
    public Action<object>? OnRenderObject { get; }
    public Action<object>? OnPreCull { get; }
    public Action<object>? OnPreRender { get; }
    public Action<object>? OnPostRender { get; }
    public Action<object>? OnMouseDown { get; }
    public Action<object>? OnMouseDrag { get; }
    public Action<object>? OnMouseEnter { get; }
    public Action<object>? OnMouseExit { get; }
    public Action<object>? OnMouseOver { get; }
    public Action<object>? OnMouseUp { get; }
    public Action<object>? OnMouseUpAsButton { get; }

    /// <summary>The callbacks of <paramref name="type"/>, compiled on first use.</summary>
    public static HostedCallbacks For(Type type) => Cache.Get(type);

    // The most derived declaration wins, whatever its visibility, as with an override.
    private static MethodInfo? Find(Type type, string name, params Type[] parameters)
    {
        // With B deriving from A and only A declaring a private Update, the first pass over B
        // finds nothing and the second returns A's method. If both declare one, only B's is
        // returned.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, DeclaredInstance, null, parameters, null);
            // An open generic method cannot be called without type arguments, so it is passed over
            // and the search goes on in the base class.
            if (method is not null && !method.IsGenericMethodDefinition) return method;
        }
        return null;
    }

    /// <summary>
    /// Accepts a method of any return type, since a lambda typed as Action drops the value of its
    /// body.
    /// </summary>
    private static Action<object>? Compile(MethodInfo? method)
    {
        if (method is null) return null;
        var instance = Expression.Parameter(typeof(object), "instance");
        return Expression.Lambda<Action<object>>(Call(instance, method), instance).Compile();
    }

    /// <summary>
    /// The lambda's parameters must stay in the order instance, flag to match Action&lt;object,
    /// bool&gt;.
    /// </summary>
    private static Action<object, bool>? CompileWithFlag(MethodInfo? method)
    {
        if (method is null) return null;
        var instance = Expression.Parameter(typeof(object), "instance");
        var flag = Expression.Parameter(typeof(bool), "state");
        return Expression.Lambda<Action<object, bool>>(Call(instance, method, flag), instance, flag).Compile();
    }

    /// <summary>
    /// The method's return type must be reference-assignable to TResult, or building the lambda
    /// throws; the constructor checks this beforehand.
    /// </summary>
    private static Func<object, TResult> CompileFunction<TResult>(MethodInfo method)
    {
        var instance = Expression.Parameter(typeof(object), "instance");
        return Expression.Lambda<Func<object, TResult>>(Call(instance, method), instance).Compile();
    }

    /// <summary>
    /// The cast goes to the declaring class, which may be a base of the hosted class; an instance
    /// of an unrelated class makes the delegate throw InvalidCastException. Compiled lambdas skip
    /// visibility checks, so private callbacks work too.
    /// </summary>
    private static MethodCallExpression Call(ParameterExpression instance, MethodInfo method, params Expression[] arguments) =>
        Expression.Call(Expression.Convert(instance, method.DeclaringType!), method, arguments);
}
