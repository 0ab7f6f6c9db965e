namespace Engine;

/// <summary>The static side of an Android class: its static methods and fields.</summary>
public sealed class AndroidClass(string className)
{
    public string ClassName { get; } = className;

    public void CallStatic(string method, params object?[] args) => AndroidBridge.Call(ClassName, null, method, args);

    public T? CallStatic<T>(string method, params object?[] args) =>
        AndroidBridge.Convert<T>(ClassName, method, AndroidBridge.Call(ClassName, null, method, args));

    public T? GetStatic<T>(string field) => AndroidBridge.Convert<T>(ClassName, field, AndroidBridge.GetStatic(ClassName, field));
}
