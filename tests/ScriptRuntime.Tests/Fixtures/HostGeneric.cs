namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A generic host class that hot-fix classes derive from over hot-fix types.</summary>
public class HostGeneric<T>
{
    public virtual string Kind() => typeof(T).Name;
}
