using System.Reflection;
using Engine;
using Kestrel.HotFix.Host.Redirections;
using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The method redirections of the set-up: hot-fix code's calls of the engine's component, message, invoke, log and
/// clone methods and of the framework log go to handlers that understand hot-fix classes. Targets are found by name
/// and parameter list among the public methods of their classes. Main thread, during the set-up.
/// </summary>
public sealed class RegisterCLRMethodRedirectionHelper : IRegisterHelper
{
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterCLRMethodRedirectionHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers the redirections.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterCLRMethodRedirectionHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers every redirection; a target or handler that cannot be found throws.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        Type[] message = [typeof(string), typeof(object), typeof(SendMessageOptions)];
        Redirect(appdomain, typeof(SceneObject), "AddComponent", 1, [], typeof(ComponentRedirections), nameof(ComponentRedirections.AddComponent));
        Redirect(appdomain, typeof(SceneObject), "AddComponent", 0, [typeof(Type)], typeof(ComponentRedirections), nameof(ComponentRedirections.AddComponentOfType));
        Redirect(appdomain, typeof(SceneObject), "GetComponent", 1, [], typeof(ComponentRedirections), nameof(ComponentRedirections.GetComponent));
        Redirect(appdomain, typeof(SceneObject), "GetComponent", 0, [typeof(Type)], typeof(ComponentRedirections), nameof(ComponentRedirections.GetComponentOfType));
        Redirect(appdomain, typeof(Component), "GetComponent", 1, [], typeof(ComponentRedirections), nameof(ComponentRedirections.GetComponentOnComponent));
        Redirect(appdomain, typeof(Component), "GetComponent", 0, [typeof(Type)], typeof(ComponentRedirections), nameof(ComponentRedirections.GetComponentOfTypeOnComponent));

        Redirect(appdomain, typeof(SceneObject), "SendMessage", 0, message, typeof(MessageRedirections), nameof(MessageRedirections.SendMessage));
        Redirect(appdomain, typeof(SceneObject), "SendMessageUpwards", 0, message, typeof(MessageRedirections), nameof(MessageRedirections.SendMessageUpwards));
        Redirect(appdomain, typeof(SceneObject), "BroadcastMessage", 0, message, typeof(MessageRedirections), nameof(MessageRedirections.BroadcastMessage));
        Redirect(appdomain, typeof(Component), "SendMessage", 0, message, typeof(MessageRedirections), nameof(MessageRedirections.SendMessageOnComponent));
        Redirect(appdomain, typeof(Component), "SendMessageUpwards", 0, message, typeof(MessageRedirections), nameof(MessageRedirections.SendMessageUpwardsOnComponent));
        Redirect(appdomain, typeof(Component), "BroadcastMessage", 0, message, typeof(MessageRedirections), nameof(MessageRedirections.BroadcastMessageOnComponent));

        Redirect(appdomain, typeof(EngineBehaviour), "Invoke", 0, [typeof(string), typeof(float)], typeof(InvokeRedirections), nameof(InvokeRedirections.Invoke));
        Redirect(appdomain, typeof(EngineBehaviour), "InvokeRepeating", 0, [typeof(string), typeof(float), typeof(float)], typeof(InvokeRedirections), nameof(InvokeRedirections.InvokeRepeating));
        Redirect(appdomain, typeof(EngineBehaviour), "CancelInvoke", 0, [], typeof(InvokeRedirections), nameof(InvokeRedirections.CancelInvoke));
        Redirect(appdomain, typeof(EngineBehaviour), "CancelInvoke", 0, [typeof(string)], typeof(InvokeRedirections), nameof(InvokeRedirections.CancelInvokeOf));
        Redirect(appdomain, typeof(EngineBehaviour), "IsInvoking", 0, [], typeof(InvokeRedirections), nameof(InvokeRedirections.IsInvoking));
        Redirect(appdomain, typeof(EngineBehaviour), "IsInvoking", 0, [typeof(string)], typeof(InvokeRedirections), nameof(InvokeRedirections.IsInvokingOf));

        Redirect(appdomain, typeof(EngineLog), "Log", 0, [typeof(string)], typeof(LogRedirections), nameof(LogRedirections.Log));
        Redirect(appdomain, typeof(EngineLog), "LogWarning", 0, [typeof(string)], typeof(LogRedirections), nameof(LogRedirections.LogWarning));
        Redirect(appdomain, typeof(EngineLog), "LogError", 0, [typeof(string)], typeof(LogRedirections), nameof(LogRedirections.LogError));
        Redirect(appdomain, typeof(Log), "Print", 0, [typeof(object)], typeof(LogRedirections), nameof(LogRedirections.Print));
        Redirect(appdomain, typeof(Log), "PrintWarning", 0, [typeof(object)], typeof(LogRedirections), nameof(LogRedirections.PrintWarning));
        Redirect(appdomain, typeof(Log), "PrintError", 0, [typeof(object)], typeof(LogRedirections), nameof(LogRedirections.PrintError));

        Redirect(appdomain, typeof(EngineObject), "Instantiate", 1, [null, typeof(Transform)], typeof(InstantiateRedirections), nameof(InstantiateRedirections.Instantiate));
    }

    // A null in the parameter list stands for the method's own generic parameter.
    private static void Redirect(ScriptAppDomain appdomain, Type declaring, string name, int arity, Type?[] parameters,
        Type handlers, string handler)
    {
        var target = declaring.GetMethods(PublicMembers).SingleOrDefault(m => m.Name == name
            && (m.IsGenericMethodDefinition ? m.GetGenericArguments().Length : 0) == arity
            && Matches(m.GetParameters(), parameters))
            ?? throw new MissingMethodException(declaring.FullName, name);
        var handlerMethod = handlers.GetMethod(handler, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(handlers.FullName, handler);
        appdomain.RegisterCLRMethodRedirection(target, handlerMethod);
    }

    private static bool Matches(ParameterInfo[] actual, Type?[] expected) =>
        actual.Length == expected.Length && actual.Select(p => p.ParameterType).Zip(expected)
            .All(pair => pair.Second is null ? pair.First.IsGenericMethodParameter : pair.First == pair.Second);
}
