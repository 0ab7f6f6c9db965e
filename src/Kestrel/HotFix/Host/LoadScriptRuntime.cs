using System.Reflection;
using Engine;
using Facets;
using Facets.Skeleton;
using Kestrel.HotFix.Host.Adaptors;
using Kestrel.HotFix.Host.Hooks;
using Kestrel.Launcher.Windows;
using Kestrel.Services;
using ScriptRuntime;
using Sdk.Tether;
using FacetsTimerCallback = Facets.TimerCallback;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The script runtime set-up: tells the runtime, once per app domain, everything hot-fix code needs to meet host code,
/// after the hot-fix assembly was read and before any of its code runs (once the image has run, the runtime's
/// registries are closed). Nothing is caught: a failing registration ends the set-up and propagates to the loader.
/// Main thread only.
/// </summary>
public static class LoadScriptRuntime
{
    /// <summary>The class that generated direct-call bindings would have, looked for in this program and the runtime.</summary>
    public const string GeneratedBindingsClass = "ScriptRuntime.Runtime.Generated.CLRBindings";

    /// <summary>The generated bindings' entry, a public static method taking the app domain.</summary>
    public const string GeneratedBindingsEntry = "Initialize";

    // The convertors of the host-type list below, one per host delegate type. Each wraps a hot-fix action or function
    // in a new host delegate that casts it to its shape on every call, so a delegate of the wrong shape fails only when
    // invoked. They are made once: a second set-up (the loader's retry in a fresh domain) registers the same objects.
    private static readonly Func<Delegate, Delegate> ToEventCallback0 = static act =>
        new EventCallback0(() => ((Action)act)());
    private static readonly Func<Delegate, Delegate> ToSceneLoaded = static act =>
        new EngineAction<Scene, LoadSceneMode>((scene, mode) => ((Action<Scene, LoadSceneMode>)act)(scene, mode));
    private static readonly Func<Delegate, Delegate> ToTimerCallback = static act =>
        new FacetsTimerCallback(param => ((Action<object?>)act)(param));
    private static readonly Func<Delegate, Delegate> ToTweenCallback = static act =>
        new GTweenCallback(() => ((Action)act)());
    private static readonly Func<Delegate, Delegate> ToListItemRenderer = static act =>
        new ListItemRenderer((index, item) => ((Action<int, GObject>)act)(index, item));
    private static readonly Func<Delegate, Delegate> ToTreeNodeRender = static act =>
        new TreeNodeRenderDelegate((node, component) => ((Action<GTreeNode, GComponent>)act)(node, component));
    private static readonly Func<Delegate, Delegate> ToEventCallback1 = static act =>
        new EventCallback1(context => ((Action<EventContext>)act)(context));
    private static readonly Func<Delegate, Delegate> ToTreeNodeWillExpand = static act =>
        new TreeNodeWillExpandDelegate((node, expand) => ((Action<GTreeNode, bool>)act)(node, expand));
    private static readonly Func<Delegate, Delegate> ToTweenCallback1 = static act =>
        new GTweenCallback1(tweener => ((Action<GTweener>)act)(tweener));
    private static readonly Func<Delegate, Delegate> ToPlayComplete = static act =>
        new PlayCompleteCallback(() => ((Action)act)());
    private static readonly Func<Delegate, Delegate> ToTransitionHook = static act =>
        new TransitionHook(() => ((Action)act)());
    private static readonly Func<Delegate, Delegate> ToHotFixComparison = static act =>
        new Comparison<HotFixObject>((x, y) => ((Func<HotFixObject, HotFixObject, int>)act)(x, y));
    private static readonly Func<Delegate, Delegate> ToListItemProvider = static act =>
        new ListItemProvider(index => ((Func<int, string>)act)(index));
    private static readonly Func<Delegate, Delegate> ToTrackEntry = static act =>
        new TrackEntryDelegate(entry => ((Action<TrackEntry>)act)(entry));
    private static readonly Func<Delegate, Delegate> ToTrackEntryEvent = static act =>
        new TrackEntryEventDelegate((entry, animationEvent) => ((Action<TrackEntry, AnimationEvent>)act)(entry, animationEvent));
    private static readonly Func<Delegate, Delegate> ToIntComparison = static act =>
        new Comparison<int>((x, y) => ((Func<int, int, int>)act)(x, y));
    private static readonly Func<Delegate, Delegate> ToMessageComparison = static act =>
        new Comparison<Adapt_IMessage.Adaptor>((x, y) => ((Func<Adapt_IMessage.Adaptor, Adapt_IMessage.Adaptor, int>)act)(x, y));

    /// <summary>The app domain the set-up last ran for: the loader's, which the redirected calls and the class binding
    /// use.</summary>
    public static ScriptAppDomain? Appdomain { get; private set; }

    /// <summary>Runs the set-up for <paramref name="appdomain"/>; called by the hot-fix loader only.</summary>
    public static void InitializeScriptRuntime(ScriptAppDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        Appdomain = appdomain;
        // Host classes hot-fix classes may derive from: behaviours, windows, iterators, exceptions, messages.
        RegisterCrossBindingAdaptorHelper.HelperRegister(appdomain);
        // Engine methods that must see hot-fix classes: components, messages, invokes, logging and cloning.
        RegisterCLRMethodRedirectionHelper.HelperRegister(appdomain);
        // The delegate shapes hot-fix code may hand to host code, then the engine and platform delegate types those
        // shapes become. The runtime needs both: a convertor's shape must be registered as well.
        RegisterMethodDelegateHelper.HelperRegister(appdomain);
        RegisterFunctionDelegateHelper.HelperRegister(appdomain);
        RegisterDelegateConvertorHelper.HelperRegister(appdomain);
        // How the JSON mapper reads and writes the values hot-fix data classes hold.
        RegisterSlimJsonHelper.HelperRegister(appdomain);
        // Engine vectors and quaternions kept by value on the interpreter's stack instead of boxed.
        RegisterValueTypeBinderHelper.HelperRegister(appdomain);
        // The message package and the JSON mapper: what they keep process-wide of hot-fix types goes with the domain.
        MessageRuntimeHook.Register(appdomain);
        JsonRuntimeHook.Register(appdomain);
        RunGeneratedBindings(appdomain);
        RegisterHostTypeDelegates(appdomain.DelegateManager);
    }

    /// <summary>Forgets the set-up's app domain, so a test starts as a fresh process does.</summary>
    internal static void Reset() => Appdomain = null;

    // Direct-call stubs from the runtime's binding generator, when a build has them; without them every host call
    // from hot-fix code goes through reflection, which still works.
    private static void RunGeneratedBindings(ScriptAppDomain appdomain)
    {
        var bindings = typeof(LoadScriptRuntime).Assembly.GetType(GeneratedBindingsClass)
            ?? typeof(ScriptAppDomain).Assembly.GetType(GeneratedBindingsClass);
        var entry = bindings?.GetMethod(GeneratedBindingsEntry, BindingFlags.Public | BindingFlags.Static, [typeof(ScriptAppDomain)]);
        entry?.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [appdomain], null);
    }

    // The delegates of the UI toolkit, the engine, the skeletal animation and the game's own services that hot-fix
    // code passes or receives: each shape, and next to it the convertor to the host type that takes it.
    private static void RegisterHostTypeDelegates(DelegateManager delegates)
    {
        // The engine's scene-loaded event, and the UI toolkit's callbacks of windows: clicks and other events, timers,
        // tweens, list and tree rendering, transitions.
        delegates.RegisterMethodDelegate<Scene, LoadSceneMode>();
        delegates.RegisterDelegateConvertor<EventCallback0>(ToEventCallback0);
        delegates.RegisterDelegateConvertor<EngineAction<Scene, LoadSceneMode>>(ToSceneLoaded);
        delegates.RegisterDelegateConvertor<FacetsTimerCallback>(ToTimerCallback);
        delegates.RegisterDelegateConvertor<GTweenCallback>(ToTweenCallback);
        delegates.RegisterMethodDelegate<int, GObject>();
        delegates.RegisterDelegateConvertor<ListItemRenderer>(ToListItemRenderer);
        delegates.RegisterMethodDelegate<GTreeNode, GComponent>();
        delegates.RegisterDelegateConvertor<TreeNodeRenderDelegate>(ToTreeNodeRender);
        delegates.RegisterMethodDelegate<EventContext>();
        delegates.RegisterDelegateConvertor<EventCallback1>(ToEventCallback1);
        delegates.RegisterMethodDelegate<GTreeNode, bool>();
        delegates.RegisterDelegateConvertor<TreeNodeWillExpandDelegate>(ToTreeNodeWillExpand);
        delegates.RegisterMethodDelegate<GTweener>();
        delegates.RegisterDelegateConvertor<GTweenCallback1>(ToTweenCallback1);
        delegates.RegisterDelegateConvertor<PlayCompleteCallback>(ToPlayComplete);
        delegates.RegisterDelegateConvertor<TransitionHook>(ToTransitionHook);

        // Factories and sorting of hot-fix objects.
        delegates.RegisterFunctionDelegate<HotFixObject>();
        delegates.RegisterFunctionDelegate<HotFixObject, HotFixObject, int>();
        delegates.RegisterDelegateConvertor<Comparison<HotFixObject>>(ToHotFixComparison);

        // Answers of web requests and of the launcher's message box; texts of list items by index.
        delegates.RegisterMethodDelegate<WebRequest>();
        delegates.RegisterMethodDelegate<MessageBox.EventId>();
        delegates.RegisterFunctionDelegate<int, string>();
        delegates.RegisterDelegateConvertor<ListItemProvider>(ToListItemProvider);

        // Skeletal animation tracks, the game-server client's network state, serialised messages and 3D loaders of the UI.
        delegates.RegisterMethodDelegate<TrackEntry>();
        delegates.RegisterDelegateConvertor<TrackEntryDelegate>(ToTrackEntry);
        delegates.RegisterMethodDelegate<TetherState>();
        delegates.RegisterMethodDelegate<Google.Protobuf.IMessage>();
        delegates.RegisterMethodDelegate<byte[]>();
        delegates.RegisterFunctionDelegate<Adapt_IMessage.Adaptor>();
        delegates.RegisterMethodDelegate<GLoader3D>();
        delegates.RegisterMethodDelegate<TrackEntry, AnimationEvent>();
        delegates.RegisterDelegateConvertor<TrackEntryEventDelegate>(ToTrackEntryEvent);

        // Sorting of numbers and of hot-fix messages.
        delegates.RegisterFunctionDelegate<int, int, int>();
        delegates.RegisterDelegateConvertor<Comparison<int>>(ToIntComparison);
        delegates.RegisterFunctionDelegate<Adapt_IMessage.Adaptor, Adapt_IMessage.Adaptor, int>();
        delegates.RegisterDelegateConvertor<Comparison<Adapt_IMessage.Adaptor>>(ToMessageComparison);

        // Plain shapes of the game's own code, and the answers of the account binding, the store and the social login.
        delegates.RegisterMethodDelegate<uint, int>();
        delegates.RegisterFunctionDelegate<string, bool, string, string>();
        delegates.RegisterMethodDelegate<AccountBind.Response>();
        delegates.RegisterMethodDelegate<Purchase.Response>();
        delegates.RegisterMethodDelegate<SocialLogin.Response>();
        delegates.RegisterFunctionDelegate<int, int>();
    }
}
