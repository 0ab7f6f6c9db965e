using System.Reflection;
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host.Adaptors;
using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The function shapes of the set-up's first list (result last) that hot-fix code may hand to host code. Main thread,
/// during the set-up.
/// </summary>
public sealed class RegisterFunctionDelegateHelper : IRegisterHelper
{
    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterFunctionDelegateHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers the shapes.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterFunctionDelegateHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers the shapes in list order.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        var delegates = appdomain.DelegateManager;
        delegates.RegisterFunctionDelegate<string, bool>();
        delegates.RegisterFunctionDelegate<object, string>();
        delegates.RegisterFunctionDelegate<ParameterInfo, string>();
        delegates.RegisterFunctionDelegate<Task<HotFixObject>>();
        delegates.RegisterFunctionDelegate<EngineObject, bool>();
        delegates.RegisterFunctionDelegate<bool>();
        delegates.RegisterFunctionDelegate<ParameterInfo, Type>();
        delegates.RegisterFunctionDelegate<Type, string>();
        delegates.RegisterFunctionDelegate<object, Type>();
        delegates.RegisterFunctionDelegate<object>();
        delegates.RegisterFunctionDelegate<List<HotFixObject>, bool>();
        delegates.RegisterFunctionDelegate<List<HotFixObject>, IEnumerable<HotFixObject>>();
        delegates.RegisterFunctionDelegate<float>();
        delegates.RegisterFunctionDelegate<Task>();
        delegates.RegisterFunctionDelegate<CoroutineAdapter.Adaptor, bool>();
        delegates.RegisterFunctionDelegate<CoroutineAdapter.Adaptor, string>();
        delegates.RegisterFunctionDelegate<EngineBehaviourAdapter.Adaptor, bool>();
        delegates.RegisterFunctionDelegate<HotFixObject, string>();
        delegates.RegisterFunctionDelegate<KeyValuePair<string, HotFixObject>, HotFixObject>();
        delegates.RegisterFunctionDelegate<KeyValuePair<string, HotFixObject>, bool>();
        delegates.RegisterFunctionDelegate<KeyValuePair<string, HotFixObject>, string>();
        delegates.RegisterFunctionDelegate<LoopListView, int, LoopListItem>();
    }
}
