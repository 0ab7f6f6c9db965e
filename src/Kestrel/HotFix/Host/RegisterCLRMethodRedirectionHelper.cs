/*
 * Pairs host methods with handler methods by reflection and hands each pair to the app domain it
 * is given. HelperRegister passes control to Register, whose rows go one by one through the local
 * On to Redirect; that resolves the handler first, takes the generic arity from it and lets
 * Matches pick the one fitting overload. Only Instance outlives a call, so another domain needs a
 * call of its own. A row that fails throws at once, with the rows before it already registered and
 * those after it not.
 */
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
    /// <summary>
    /// Without FlattenHierarchy, inherited instance methods are found but static methods of a base
    /// class are not, so a static target must be named on the class that declares it.
    /// </summary>
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterCLRMethodRedirectionHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers the redirections.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        // Only the helper object is reused; the registration itself runs on each call, since it
        // applies to the domain passed in.
        Instance ??= new RegisterCLRMethodRedirectionHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers every redirection; a target or handler that cannot be found throws.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        void On(Type declaring, string name, Type?[] parameters, Type handlers, string handler) =>
            Redirect(appdomain, declaring, name, parameters, handlers, handler);

        // An empty parameter list does not tell a generic overload from a plain one; the handler's
        // own arity decides. SceneObject and Component have separate rows because a target is
        // looked up on one class at a time.
        var components = typeof(ComponentRedirections);
        On(typeof(SceneObject), "AddComponent", [], components, nameof(ComponentRedirections.AddComponent));
        On(typeof(SceneObject), "AddComponent", [typeof(Type)], components, nameof(ComponentRedirections.AddComponentOfType));
        On(typeof(SceneObject), "GetComponent", [], components, nameof(ComponentRedirections.GetComponent));
        On(typeof(SceneObject), "GetComponent", [typeof(Type)], components, nameof(ComponentRedirections.GetComponentOfType));
        On(typeof(Component), "GetComponent", [], components, nameof(ComponentRedirections.GetComponentOnComponent));
        On(typeof(Component), "GetComponent", [typeof(Type)], components, nameof(ComponentRedirections.GetComponentOfTypeOnComponent));

        var messages = typeof(MessageRedirections);
        // The six rows share this list, and only an overload with exactly these three parameters
        // in this order fits; one that takes just the string differs in length and stays
        // unredirected.
        Type[] message = [typeof(string), typeof(object), typeof(SendMessageOptions)];
        On(typeof(SceneObject), "SendMessage", message, messages, nameof(MessageRedirections.SendMessage));
        On(typeof(SceneObject), "SendMessageUpwards", message, messages, nameof(MessageRedirections.SendMessageUpwards));
        On(typeof(SceneObject), "BroadcastMessage", message, messages, nameof(MessageRedirections.BroadcastMessage));
        On(typeof(Component), "SendMessage", message, messages, nameof(MessageRedirections.SendMessageOnComponent));
        On(typeof(Component), "SendMessageUpwards", message, messages, nameof(MessageRedirections.SendMessageUpwardsOnComponent));
        On(typeof(Component), "BroadcastMessage", message, messages, nameof(MessageRedirections.BroadcastMessageOnComponent));

        var invokes = typeof(InvokeRedirections);
        On(typeof(EngineBehaviour), "Invoke", [typeof(string), typeof(float)], invokes, nameof(InvokeRedirections.Invoke));
        On(typeof(EngineBehaviour), "InvokeRepeating", [typeof(string), typeof(float), typeof(float)], invokes,
            nameof(InvokeRedirections.InvokeRepeating));
        On(typeof(EngineBehaviour), "CancelInvoke", [], invokes, nameof(InvokeRedirections.CancelInvoke));
        On(typeof(EngineBehaviour), "CancelInvoke", [typeof(string)], invokes, nameof(InvokeRedirections.CancelInvokeOf));
        On(typeof(EngineBehaviour), "IsInvoking", [], invokes, nameof(InvokeRedirections.IsInvoking));
        On(typeof(EngineBehaviour), "IsInvoking", [typeof(string)], invokes, nameof(InvokeRedirections.IsInvokingOf));

        var logs = typeof(LogRedirections);
        On(typeof(EngineLog), "Log", [typeof(string)], logs, nameof(LogRedirections.Log));
        On(typeof(EngineLog), "LogWarning", [typeof(string)], logs, nameof(LogRedirections.LogWarning));
        On(typeof(EngineLog), "LogError", [typeof(string)], logs, nameof(LogRedirections.LogError));
        // Types are compared for identity, not convertibility: typeof(object) fits only a
        // parameter declared as object, not one declared as string.
        On(typeof(Log), "Print", [typeof(object)], logs, nameof(LogRedirections.Print));
        On(typeof(Log), "PrintWarning", [typeof(object)], logs, nameof(LogRedirections.PrintWarning));
        On(typeof(Log), "PrintError", [typeof(object)], logs, nameof(LogRedirections.PrintError));

        On(typeof(EngineObject), "Instantiate", [null, typeof(Transform)], typeof(InstantiateRedirections),
            nameof(InstantiateRedirections.Instantiate));
    }

    // A null in the parameter list stands for the method's own generic parameter; a generic handler redirects the
    // generic method of its arity.
    private static void Redirect(ScriptAppDomain appdomain, Type declaring, string name, Type?[] parameters,
        Type handlers, string handler)
    {
        // The lookup is by name alone, so a handler's name must be unique among the public static
        // methods of its class; a second one raises AmbiguousMatchException.
        var handlerMethod = handlers.GetMethod(handler, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(handlers.FullName, handler);
        var arity = handlerMethod.IsGenericMethodDefinition ? handlerMethod.GetGenericArguments().Length : 0;
        // No match gives null and so the exception below, while two matches make SingleOrDefault
        // throw InvalidOperationException instead of picking one.
        var target = declaring.GetMethods(PublicMembers).SingleOrDefault(m => m.Name == name
            && (m.IsGenericMethodDefinition ? m.GetGenericArguments().Length : 0) == arity
            && Matches(m.GetParameters(), parameters))
            ?? throw new MissingMethodException(declaring.FullName, name);
        appdomain.RegisterCLRMethodRedirection(target, handlerMethod);
    }

    /// <summary>
    /// The length test must come first, because Zip stops at the shorter list. For [null,
    /// Transform], parameters (T, Transform) match, but (EngineObject, Transform) do not, as
    /// EngineObject is no generic method parameter.
    /// </summary>
    private static bool Matches(ParameterInfo[] actual, Type?[] expected) =>
        actual.Length == expected.Length && actual.Select(p => p.ParameterType).Zip(expected)
            .All(pair => pair.Second is null ? pair.First.IsGenericMethodParameter : pair.First == pair.Second);
}
