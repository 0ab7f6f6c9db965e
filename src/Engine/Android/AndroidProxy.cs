using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// An engine-side object that implements an Android interface: the Android side calls <see cref="Invoke"/> with the
/// interface method's name and arguments, which runs the public method of that name on the proxy. Calls may arrive
/// on any thread, as they do on a device.
/// </summary>
public abstract class AndroidProxy(string interfaceName)
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    /// <summary>The Android interface this proxy implements.</summary>
    public string InterfaceName { get; } = interfaceName;

    /// <summary>Calls the interface method <paramref name="methodName"/>; a method the proxy lacks fails as on the device.</summary>
    public virtual object? Invoke(string methodName, params object?[] args)
    {
        var method = Methods.GetOrAdd((GetType(), methodName, args.Length), key =>
            key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(m => m.Name == key.Item2 && m.GetParameters().Length == key.Item3))
            ?? throw new AndroidBridgeException($"No method {methodName} with {args.Length} argument(s) in proxy of {InterfaceName}");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
    }
}
