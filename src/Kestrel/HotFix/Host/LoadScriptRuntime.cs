using System.Reflection;
using Engine;
using Facets;
using Facets.Skeleton;
using Kestrel.HotFix.Host.Adaptors;
using Kestrel.HotFix.Host.Messages;
using Kestrel.Launcher.Windows;
using Kestrel.Services;
using ScriptRuntime;
using FacetsTimerCallback = Facets.TimerCallback;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The script runtime set-up: registers, in a fixed order, everything hot-fix code needs to meet host code, once per
/// app domain, after the hot-fix assembly was read and before any of its code runs. Nothing is caught: a failing step
/// ends the set-up and propagates to the loader. The convertors of the second list are made once and reused by later
/// set-ups. Main thread only.
/// </summary>
public static class LoadScriptRuntime
{
    /// <summary>The class that generated direct-call bindings would have, looked for in this program and the runtime.</summary>
    public const string GeneratedBindingsClass = "ScriptRuntime.Runtime.Generated.CLRBindings";

    /// <summary>The generated bindings' entry, a public static method taking the app domain.</summary>
    public const string GeneratedBindingsEntry = "Initialize";

    private static Func<Delegate, Delegate>? _eventCallback0;
    private static Func<Delegate, Delegate>? _sceneLoaded;
    private static Func<Delegate, Delegate>? _timerCallback;
    private static Func<Delegate, Delegate>? _tweenCallback;
    private static Func<Delegate, Delegate>? _listItemRenderer;
    private static Func<Delegate, Delegate>? _treeNodeRender;
    private static Func<Delegate, Delegate>? _eventCallback1;
    private static Func<Delegate, Delegate>? _treeNodeWillExpand;
    private static Func<Delegate, Delegate>? _tweenCallback1;
    private static Func<Delegate, Delegate>? _playComplete;
    private static Func<Delegate, Delegate>? _transitionHook;
    private static Func<Delegate, Delegate>? _hotFixComparison;
    private static Func<Delegate, Delegate>? _listItemProvider;
    private static Func<Delegate, Delegate>? _trackEntry;
    private static Func<Delegate, Delegate>? _trackEntryEvent;
    private static Func<Delegate, Delegate>? _intComparison;
    private static Func<Delegate, Delegate>? _messageComparison;

    /// <summary>The app domain the set-up last ran for: the loader's, which the redirected calls and the class binding
    /// use.</summary>
    public static ScriptAppDomain? Appdomain { get; private set; }

    /// <summary>Runs the set-up for <paramref name="appdomain"/>; called by the hot-fix loader only.</summary>
    public static void InitializeScriptRuntime(ScriptAppDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        Appdomain = appdomain;
        RegisterCrossBindingAdaptorHelper.HelperRegister(appdomain);
        RegisterCLRMethodRedirectionHelper.HelperRegister(appdomain);
        RegisterMethodDelegateHelper.HelperRegister(appdomain);
        RegisterFunctionDelegateHelper.HelperRegister(appdomain);
        RegisterDelegateConvertorHelper.HelperRegister(appdomain);
        RegisterSlimJsonHelper.HelperRegister(appdomain);
        RegisterValueTypeBinderHelper.HelperRegister(appdomain);
        // Steps 8 and 9 belong to the message serialiser and the JSON mapper; neither has a hook for the runtime.
        RunGeneratedBindings(appdomain);
        RegisterSecondList(appdomain.DelegateManager);
    }

    /// <summary>Forgets the set-up's app domain, for tests.</summary>
    internal static void Reset() => Appdomain = null;

    private static void RunGeneratedBindings(ScriptAppDomain appdomain)
    {
        var bindings = typeof(LoadScriptRuntime).Assembly.GetType(GeneratedBindingsClass)
            ?? typeof(ScriptAppDomain).Assembly.GetType(GeneratedBindingsClass);
        var entry = bindings?.GetMethod(GeneratedBindingsEntry, BindingFlags.Public | BindingFlags.Static, [typeof(ScriptAppDomain)]);
        entry?.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [appdomain], null);
    }

    private static void RegisterSecondList(DelegateManager delegates)
    {
        delegates.RegisterMethodDelegate<Scene, LoadSceneMode>();
        delegates.RegisterDelegateConvertor<EventCallback0>(_eventCallback0 ??= static act =>
            new EventCallback0(() => ((Action)act)()));
        delegates.RegisterDelegateConvertor<EngineAction<Scene, LoadSceneMode>>(_sceneLoaded ??= static act =>
            new EngineAction<Scene, LoadSceneMode>((scene, mode) => ((Action<Scene, LoadSceneMode>)act)(scene, mode)));
        delegates.RegisterDelegateConvertor<FacetsTimerCallback>(_timerCallback ??= static act =>
            new FacetsTimerCallback(param => ((Action<object?>)act)(param)));
        delegates.RegisterDelegateConvertor<GTweenCallback>(_tweenCallback ??= static act =>
            new GTweenCallback(() => ((Action)act)()));
        delegates.RegisterMethodDelegate<int, GObject>();
        delegates.RegisterDelegateConvertor<ListItemRenderer>(_listItemRenderer ??= static act =>
            new ListItemRenderer((index, item) => ((Action<int, GObject>)act)(index, item)));
        delegates.RegisterMethodDelegate<GTreeNode, GComponent>();
        delegates.RegisterDelegateConvertor<TreeNodeRenderDelegate>(_treeNodeRender ??= static act =>
            new TreeNodeRenderDelegate((node, component) => ((Action<GTreeNode, GComponent>)act)(node, component)));
        delegates.RegisterMethodDelegate<EventContext>();
        delegates.RegisterDelegateConvertor<EventCallback1>(_eventCallback1 ??= static act =>
            new EventCallback1(context => ((Action<EventContext>)act)(context)));
        delegates.RegisterMethodDelegate<GTreeNode, bool>();
        delegates.RegisterDelegateConvertor<TreeNodeWillExpandDelegate>(_treeNodeWillExpand ??= static act =>
            new TreeNodeWillExpandDelegate((node, expand) => ((Action<GTreeNode, bool>)act)(node, expand)));
        delegates.RegisterMethodDelegate<GTweener>();
        delegates.RegisterDelegateConvertor<GTweenCallback1>(_tweenCallback1 ??= static act =>
            new GTweenCallback1(tweener => ((Action<GTweener>)act)(tweener)));
        delegates.RegisterDelegateConvertor<PlayCompleteCallback>(_playComplete ??= static act =>
            new PlayCompleteCallback(() => ((Action)act)()));
        delegates.RegisterDelegateConvertor<TransitionHook>(_transitionHook ??= static act =>
            new TransitionHook(() => ((Action)act)()));
        delegates.RegisterFunctionDelegate<HotFixObject>();
        delegates.RegisterFunctionDelegate<HotFixObject, HotFixObject, int>();
        delegates.RegisterDelegateConvertor<Comparison<HotFixObject>>(_hotFixComparison ??= static act =>
            new Comparison<HotFixObject>((x, y) => ((Func<HotFixObject, HotFixObject, int>)act)(x, y)));
        delegates.RegisterMethodDelegate<WebRequest>();
        delegates.RegisterMethodDelegate<MessageBox.EventId>();
        delegates.RegisterFunctionDelegate<int, string>();
        delegates.RegisterDelegateConvertor<ListItemProvider>(_listItemProvider ??= static act =>
            new ListItemProvider(index => ((Func<int, string>)act)(index)));
        delegates.RegisterMethodDelegate<TrackEntry>();
        delegates.RegisterDelegateConvertor<TrackEntryDelegate>(_trackEntry ??= static act =>
            new TrackEntryDelegate(entry => ((Action<TrackEntry>)act)(entry)));
        delegates.RegisterMethodDelegate<IMessage>();
        delegates.RegisterMethodDelegate<byte[]>();
        delegates.RegisterFunctionDelegate<Adapt_IMessage.Adaptor>();
        delegates.RegisterMethodDelegate<GLoader3D>();
        delegates.RegisterMethodDelegate<TrackEntry, AnimationEvent>();
        delegates.RegisterDelegateConvertor<TrackEntryEventDelegate>(_trackEntryEvent ??= static act =>
            new TrackEntryEventDelegate((entry, animationEvent) => ((Action<TrackEntry, AnimationEvent>)act)(entry, animationEvent)));
        delegates.RegisterFunctionDelegate<int, int, int>();
        delegates.RegisterDelegateConvertor<Comparison<int>>(_intComparison ??= static act =>
            new Comparison<int>((x, y) => ((Func<int, int, int>)act)(x, y)));
        delegates.RegisterFunctionDelegate<Adapt_IMessage.Adaptor, Adapt_IMessage.Adaptor, int>();
        delegates.RegisterDelegateConvertor<Comparison<Adapt_IMessage.Adaptor>>(_messageComparison ??= static act =>
            new Comparison<Adapt_IMessage.Adaptor>((x, y) => ((Func<Adapt_IMessage.Adaptor, Adapt_IMessage.Adaptor, int>)act)(x, y)));
        delegates.RegisterMethodDelegate<uint, int>();
        delegates.RegisterFunctionDelegate<string, bool, string, string>();
        delegates.RegisterMethodDelegate<AccountBind.Response>();
        delegates.RegisterMethodDelegate<Purchase.Response>();
        delegates.RegisterMethodDelegate<SocialLogin.Response>();
        delegates.RegisterFunctionDelegate<int, int>();
    }
}
