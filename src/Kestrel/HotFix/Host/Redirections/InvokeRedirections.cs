using Engine;
using Kestrel.HotFix.Binding;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Redirections;

/// <summary>
/// What hot-fix code's delayed and repeating invokes do: called on an adaptor, they act on the hot-fix behaviour it
/// hosts, with the engine's timing; on anything else they are the engine's own. Main thread only.
/// </summary>
public static class InvokeRedirections
{
    /// <summary>Calls the method after <paramref name="time"/> seconds of game time.</summary>
    public static void Invoke(EngineBehaviour behaviour, string methodName, float time) => Target(behaviour).Invoke(methodName, time);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public static void InvokeRepeating(EngineBehaviour behaviour, string methodName, float time, float repeatRate) =>
        Target(behaviour).InvokeRepeating(methodName, time, repeatRate);

    /// <summary>Cancels all invokes of the behaviour.</summary>
    public static void CancelInvoke(EngineBehaviour behaviour) => Target(behaviour).CancelInvoke();

    /// <summary>Cancels the behaviour's invokes of that method.</summary>
    public static void CancelInvokeOf(EngineBehaviour behaviour, string methodName) => Target(behaviour).CancelInvoke(methodName);

    /// <summary>True while the behaviour has any invoke pending.</summary>
    public static bool IsInvoking(EngineBehaviour behaviour) => Target(behaviour).IsInvoking();

    /// <summary>True while the behaviour has an invoke of that method pending.</summary>
    public static bool IsInvokingOf(EngineBehaviour behaviour, string methodName) => Target(behaviour).IsInvoking(methodName);

    private static EngineBehaviour Target(EngineBehaviour behaviour) =>
        behaviour is ICrossBindingAdaptor adaptor && HostedInstances.InstanceOf(adaptor) is EngineBehaviour hosted ? hosted : behaviour;
}
