using System.Numerics;
using System.Timers;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Kestrel.HotFix.Binding;
using Kestrel.Update;
using ScriptRuntime;
using Sdk.Tether.Web;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The action shapes of the set-up's first list (and the one function shape it holds) that hot-fix code may hand to
/// host code, led by the parameterless action, which this runtime needs registered like any other shape. Repeats are
/// kept as the list has them: a repeated shape changes nothing. Main thread, during the set-up.
/// </summary>
public sealed class RegisterMethodDelegateHelper : IRegisterHelper
{
    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterMethodDelegateHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers the shapes.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterMethodDelegateHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers the shapes in list order.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        var delegates = appdomain.DelegateManager;
        delegates.RegisterMethodDelegate();
        delegates.RegisterMethodDelegate<object>();
        delegates.RegisterMethodDelegate<object, object>();
        delegates.RegisterMethodDelegate<object, object, object>();
        delegates.RegisterMethodDelegate<object, object, object, object>();
        delegates.RegisterMethodDelegate<long>();
        delegates.RegisterMethodDelegate<object, MessageEventArgs>();
        delegates.RegisterMethodDelegate<object, ElapsedEventArgs>();
        delegates.RegisterMethodDelegate<object[]>();
        delegates.RegisterMethodDelegate<SocketIOEvent>();
        delegates.RegisterMethodDelegate<AssetRequest>();
        delegates.RegisterMethodDelegate<EngineObject>();
        delegates.RegisterMethodDelegate<object>();
        delegates.RegisterFunctionDelegate<HotFixObject, bool>();
        delegates.RegisterMethodDelegate<List<EngineObject>>();
        delegates.RegisterMethodDelegate<Dictionary<string, EngineObject>>();
        delegates.RegisterMethodDelegate<bool>();
        delegates.RegisterMethodDelegate<float>();
        delegates.RegisterMethodDelegate<object, UnhandledExceptionEventArgs>();
        delegates.RegisterMethodDelegate<bool>();
        delegates.RegisterMethodDelegate<bool, SceneObject>();
        delegates.RegisterMethodDelegate<int, int>();
        delegates.RegisterMethodDelegate<string>();
        delegates.RegisterMethodDelegate<HotFixObject>();
        delegates.RegisterMethodDelegate<SceneObject>();
        delegates.RegisterMethodDelegate<UIBehaviour, EngineObject>();
        delegates.RegisterMethodDelegate<Transform, EngineObject>();
        delegates.RegisterMethodDelegate<SceneObject>();
        delegates.RegisterMethodDelegate<int>();
        delegates.RegisterMethodDelegate<SceneObject, Action>();
        delegates.RegisterMethodDelegate<SceneObject, PointerEventData>();
        delegates.RegisterMethodDelegate<SceneObject, AxisEventData>();
        delegates.RegisterMethodDelegate<Vector2>();
        delegates.RegisterMethodDelegate<LoopListView, LoopListItem>();
        delegates.RegisterMethodDelegate<LoopListItem, object>();
    }
}
