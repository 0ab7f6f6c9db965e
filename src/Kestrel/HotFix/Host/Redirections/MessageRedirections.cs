using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Kestrel.HotFix.Binding;

namespace Kestrel.HotFix.Host.Redirections;

/// <summary>
/// What hot-fix code's message sends do: the named method is called on the hot-fix instances hosted on the reached
/// active objects, then the engine delivers the message to its own components as usual. Main thread only.
/// </summary>
public static class MessageRedirections
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    /// <summary>Warns that the send is redirected, then sends to the object's hot-fix instances and components.</summary>
    public static void SendMessage(SceneObject target, string methodName, object? value, SendMessageOptions options)
    {
        Log.PrintWarning("SendMessage方法被重定向了，会尝试调用热更+本地脚本的'" + methodName + "'方法，如果本地没对应，会报错，可忽略");
        Deliver(target, methodName, value);
        target.SendMessage(methodName, value, options);
    }

    /// <summary>Sends to the hot-fix instances and components of the object and each of its parents.</summary>
    public static void SendMessageUpwards(SceneObject target, string methodName, object? value, SendMessageOptions options)
    {
        for (var node = target; node is not null; node = node.Transform.Parent?.SceneObject) Deliver(node, methodName, value);
        target.SendMessageUpwards(methodName, value, options);
    }

    /// <summary>Sends to the hot-fix instances and components of the object and all its descendants.</summary>
    public static void BroadcastMessage(SceneObject target, string methodName, object? value, SendMessageOptions options)
    {
        Broadcast(target, methodName, value);
        target.BroadcastMessage(methodName, value, options);
    }

    /// <summary>As <see cref="SendMessage(SceneObject, string, object, SendMessageOptions)"/> on the component's object.</summary>
    public static void SendMessageOnComponent(Component target, string methodName, object? value, SendMessageOptions options) =>
        SendMessage(target.SceneObject, methodName, value, options);

    /// <summary>As <see cref="SendMessageUpwards(SceneObject, string, object, SendMessageOptions)"/> on the component's object.</summary>
    public static void SendMessageUpwardsOnComponent(Component target, string methodName, object? value, SendMessageOptions options) =>
        SendMessageUpwards(target.SceneObject, methodName, value, options);

    /// <summary>As <see cref="BroadcastMessage(SceneObject, string, object, SendMessageOptions)"/> on the component's object.</summary>
    public static void BroadcastMessageOnComponent(Component target, string methodName, object? value, SendMessageOptions options) =>
        BroadcastMessage(target.SceneObject, methodName, value, options);

    private static void Broadcast(SceneObject target, string methodName, object? value)
    {
        if (!target.ActiveInHierarchy) return;
        Deliver(target, methodName, value);
        foreach (var child in target.Transform.GetChildren())
            if (!child.IsDestroyed) Broadcast(child.SceneObject, methodName, value);
    }

    private static void Deliver(SceneObject target, string methodName, object? value)
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var (_, instance) in HostedInstances.On(target).ToArray())
        {
            var method = Methods.GetOrAdd((instance.GetType(), methodName, value?.GetType()), static key => Find(key.Item1, key.Item2, key.Item3));
            if (method is null) continue;
            try
            {
                method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, method.GetParameters().Length == 0 ? null : [value], null);
            }
            catch (Exception exception)
            {
                // As the engine does for its own receivers: one failing receiver does not stop the others.
                EngineLog.LogException(exception);
            }
        }
    }

    // A method with no parameter, or with one that accepts the value; the most derived declaration wins.
    private static MethodInfo? Find(Type type, string name, Type? valueType)
    {
        MethodInfo? parameterless = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0) parameterless ??= method;
                else if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, valueType)) return method;
            }
        }
        return parameterless;
    }

    private static bool Accepts(Type parameter, Type? value) =>
        value is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsAssignableFrom(value);
}
