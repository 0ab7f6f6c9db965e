/*
 * Supplies the delegate manager of an app domain with factories that wrap a hot-fix delegate in a
 * host delegate type. HelperRegister leads to Register, which fills each static field on first use
 * and registers its factory with the domain at hand. A factory only builds the wrapper; the cast
 * of the hot-fix delegate to its action or function type waits inside the wrapper until the host
 * calls it. A delegate of the wrong shape therefore fails with InvalidCastException at the call,
 * not at the conversion.
 */
using System.Numerics;
using System.Timers;
using Engine;
using Engine.EventSystems;
using Json;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host.Adaptors;
using ScriptRuntime;
using Sdk.Tether.Web;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The set-up's first list of delegate convertors: each turns a hot-fix action or function into a delegate of one
/// host type that calls it with the host delegate's arguments. The parameterless engine event action runs its action
/// as a detached routine, so what it throws never reaches the engine code that raised the event. The convertors are
/// made once and reused by later set-ups. Main thread, during the set-up.
/// </summary>
public sealed class RegisterDelegateConvertorHelper
{
    /// <summary>
    /// Each field stays null until the first Register. All have the same erased type, so the
    /// compiler does not notice a field used for the wrong host type: a new convertor needs a field
    /// of its own, or ??= would register the factory already stored there. The factories are static
    /// lambdas that capture nothing, so keeping them holds on to no domain.
    /// </summary>
    private static Func<Delegate, Delegate>? _longChange;
    private static Func<Delegate, Delegate>? _objectChange;
    private static Func<Delegate, Delegate>? _textPredicate;
    private static Func<Delegate, Delegate>? _parameterizedThreadStart;
    private static Func<Delegate, Delegate>? _webSocketMessageHandler;
    private static Func<Delegate, Delegate>? _textAction;
    private static Func<Delegate, Delegate>? _boolAction;
    private static Func<Delegate, Delegate>? _waitCallback;
    private static Func<Delegate, Delegate>? _floatAction;
    private static Func<Delegate, Delegate>? _unhandledExceptionHandler;
    private static Func<Delegate, Delegate>? _engineObjectPredicate;
    private static Func<Delegate, Delegate>? _hotFixObjectPredicate;
    private static Func<Delegate, Delegate>? _intAction;
    private static Func<Delegate, Delegate>? _jsonAction;
    private static Func<Delegate, Delegate>? _eventAction;
    private static Func<Delegate, Delegate>? _threadStart;
    private static Func<Delegate, Delegate>? _coroutinePredicate;
    private static Func<Delegate, Delegate>? _adaptorPredicate;
    private static Func<Delegate, Delegate>? _elapsedHandler;
    private static Func<Delegate, Delegate>? _pointerHandle;
    private static Func<Delegate, Delegate>? _pairPredicate;
    private static Func<Delegate, Delegate>? _moveHandle;
    private static Func<Delegate, Delegate>? _vectorAction;

    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterDelegateConvertorHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers the convertors.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterDelegateConvertorHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers the convertors in list order; a type that has one already gets this one instead.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        // The factories are shared, but the manager belongs to the domain passed in, so each new
        // domain has to go through this list again.
        var delegates = appdomain.DelegateManager;
        // When the host raises onChange with 5L, the wrapper casts act to Action<long> and calls
        // it with 5; an Action<int> would throw here, since variance does not cover value types.
        // Each conversion builds a new closure, so two wrappers of the same act are not equal, and
        // unsubscribing needs the very delegate that was subscribed.
        delegates.RegisterDelegateConvertor<BindableProperty<long>.onChange>(_longChange ??= static act =>
            new BindableProperty<long>.onChange(value => ((Action<long>)act)(value)));
        delegates.RegisterDelegateConvertor<BindableProperty<object>.onChange>(_objectChange ??= static act =>
            new BindableProperty<object>.onChange(value => ((Action<object>)act)(value)));
        // Predicate<string> and Func<string, bool> have the same signature but are unrelated
        // types, so a direct cast would fail; the wrapper bridges them and passes the result back.
        delegates.RegisterDelegateConvertor<Predicate<string>>(_textPredicate ??= static act =>
            new Predicate<string>(text => ((Func<string, bool>)act)(text)));
        // The action runs on the started thread, with null as its state when Thread.Start is given
        // no argument. The wrapper catches nothing.
        delegates.RegisterDelegateConvertor<ParameterizedThreadStart>(_parameterizedThreadStart ??= static act =>
            new ParameterizedThreadStart(state => ((Action<object?>)act)(state)));
        delegates.RegisterDelegateConvertor<EventHandler<MessageEventArgs>>(_webSocketMessageHandler ??= static act =>
            new EventHandler<MessageEventArgs>((sender, args) => ((Action<object?, MessageEventArgs>)act)(sender, args)));
        delegates.RegisterDelegateConvertor<EngineAction<string>>(_textAction ??= static act =>
            new EngineAction<string>(text => ((Action<string>)act)(text)));
        delegates.RegisterDelegateConvertor<EngineAction<bool>>(_boolAction ??= static act =>
            new EngineAction<bool>(flag => ((Action<bool>)act)(flag)));
        // Takes the same Action<object?> shape as ParameterizedThreadStart; the host type asked
        // for, not the action's shape, tells the two convertors apart.
        delegates.RegisterDelegateConvertor<WaitCallback>(_waitCallback ??= static act =>
            new WaitCallback(state => ((Action<object?>)act)(state)));
        delegates.RegisterDelegateConvertor<EngineAction<float>>(_floatAction ??= static act =>
            new EngineAction<float>(number => ((Action<float>)act)(number)));
        delegates.RegisterDelegateConvertor<UnhandledExceptionEventHandler>(_unhandledExceptionHandler ??= static act =>
            new UnhandledExceptionEventHandler((sender, args) => ((Action<object, UnhandledExceptionEventArgs>)act)(sender, args)));
        delegates.RegisterDelegateConvertor<Predicate<EngineObject>>(_engineObjectPredicate ??= static act =>
            new Predicate<EngineObject>(item => ((Func<EngineObject, bool>)act)(item)));
        delegates.RegisterDelegateConvertor<Predicate<HotFixObject>>(_hotFixObjectPredicate ??= static act =>
            new Predicate<HotFixObject>(item => ((Func<HotFixObject, bool>)act)(item)));
        delegates.RegisterDelegateConvertor<EngineAction<int>>(_intAction ??= static act =>
            new EngineAction<int>(number => ((Action<int>)act)(number)));
        // Source and target are the same type here, yet the result is still a new wrapper and not
        // act itself.
        delegates.RegisterDelegateConvertor<Action<JsonData>>(_jsonAction ??= static act =>
            new Action<JsonData>(data => ((Action<JsonData>)act)(data)));
        // The cast is evaluated before DetachedRoutine.Run is entered, so a delegate that is no
        // Action still throws into the caller.
        delegates.RegisterDelegateConvertor<EngineAction>(_eventAction ??= static act =>
            new EngineAction(() => DetachedRoutine.Run((Action)act)));
        // Wraps a plain Action like the convertor above, but calls it directly, so its exceptions
        // surface on the thread that runs it.
        delegates.RegisterDelegateConvertor<ThreadStart>(_threadStart ??= static act =>
            new ThreadStart(() => ((Action)act)()));
        // The predicate sees the Adaptor type, not a hot-fix class; its Func shape is among those
        // RegisterFunctionDelegateHelper registers.
        delegates.RegisterDelegateConvertor<Predicate<CoroutineAdapter.Adaptor>>(_coroutinePredicate ??= static act =>
            new Predicate<CoroutineAdapter.Adaptor>(adaptor => ((Func<CoroutineAdapter.Adaptor, bool>)act)(adaptor)));
        delegates.RegisterDelegateConvertor<Predicate<EngineBehaviourAdapter.Adaptor>>(_adaptorPredicate ??= static act =>
            new Predicate<EngineBehaviourAdapter.Adaptor>(adaptor => ((Func<EngineBehaviourAdapter.Adaptor, bool>)act)(adaptor)));
        // A System.Timers.Timer without a SynchronizingObject raises this on a thread-pool thread,
        // so the action cannot count on the main thread.
        delegates.RegisterDelegateConvertor<ElapsedEventHandler>(_elapsedHandler ??= static act =>
            new ElapsedEventHandler((sender, args) => ((Action<object?, ElapsedEventArgs>)act)(sender, args)));
        // The event data may be null and is passed on unchecked, so the hot-fix action has to cope
        // with that.
        delegates.RegisterDelegateConvertor<UIEventHandle<PointerEventData>>(_pointerHandle ??= static act =>
            new UIEventHandle<PointerEventData>((go, eventData) => ((Action<SceneObject, PointerEventData?>)act)(go, eventData)));
        // KeyValuePair is a struct, so the function must take exactly this pair type; one over
        // KeyValuePair<string, object> would fail the cast.
        delegates.RegisterDelegateConvertor<Predicate<KeyValuePair<string, HotFixObject>>>(_pairPredicate ??= static act =>
            new Predicate<KeyValuePair<string, HotFixObject>>(pair => ((Func<KeyValuePair<string, HotFixObject>, bool>)act)(pair)));
        delegates.RegisterDelegateConvertor<UIEventHandle<AxisEventData>>(_moveHandle ??= static act =>
            new UIEventHandle<AxisEventData>((go, eventData) => ((Action<SceneObject, AxisEventData?>)act)(go, eventData)));
        delegates.RegisterDelegateConvertor<EngineAction<Vector2>>(_vectorAction ??= static act =>
            new EngineAction<Vector2>(position => ((Action<Vector2>)act)(position)));
    }
}
