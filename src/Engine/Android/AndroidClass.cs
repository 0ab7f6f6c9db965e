namespace Engine;

/// <summary>The static side of an Android class: its static methods and fields. Dispose it when done, as the Android
/// side's reference is released then; a released handle cannot be used.</summary>
public sealed class AndroidClass(string className) : IDisposable
{
    private bool _released;

    public string ClassName { get; } = className;

    public void CallStatic(string method, params object?[] args) => AndroidBridge.Call(Live(), null, method, args);

    public T? CallStatic<T>(string method, params object?[] args) =>
        AndroidBridge.Convert<T>(ClassName, method, AndroidBridge.Call(Live(), null, method, args));

    public T? GetStatic<T>(string field) => AndroidBridge.Convert<T>(ClassName, field, AndroidBridge.GetStatic(Live(), field));

    public void Dispose() => _released = true;

    private string Live()
    {
        ObjectDisposedException.ThrowIf(_released, this);
        return ClassName;
    }
}
