namespace ScriptRuntime.Tests.Fixtures;

/// <summary>A host class hot-fix classes may derive from once its adaptor is registered.</summary>
public class HostBehaviour
{
    public virtual string Describe() => "host";
}
