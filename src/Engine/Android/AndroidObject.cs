namespace Engine;

/// <summary>An object on the Android side: created by class name with constructor arguments, or returned by a call.
/// Dispose it when done, as the Android side's reference is released then; a released handle cannot be used.</summary>
public sealed class AndroidObject : IDisposable
{
    private bool _released;

    /// <summary>Creates an instance of the Android class; fails as a missing class or constructor would.</summary>
    public AndroidObject(string className, params object?[] args)
    {
        ClassName = className;
        Instance = AndroidBridge.Construct(className, args);
    }

    private AndroidObject()
    {
    }

    public string ClassName { get; private init; } = "";

    /// <summary>The stand-in object behind the handle.</summary>
    internal object Instance
    {
        get
        {
            ObjectDisposedException.ThrowIf(_released, this);
            return field;
        }
        private init;
    } = null!;

    /// <summary>A handle to an object the Android side already has (a call's result).</summary>
    internal static AndroidObject Wrap(object instance, string className) => new() { Instance = instance, ClassName = className };

    public void Dispose() => _released = true;

    public void Call(string method, params object?[] args) => AndroidBridge.Call(ClassName, Instance, method, args);

    public T? Call<T>(string method, params object?[] args) =>
        AndroidBridge.Convert<T>(ClassName, method, AndroidBridge.Call(ClassName, Instance, method, args));
}
