namespace ScriptRuntime;

/// <summary>What adaptor objects implement: the hot-fix object they host and the domain that runs it.</summary>
public interface ICrossBindingAdaptor
{
    /// <summary>The hosted hot-fix object.</summary>
    object ILInstance { get; }

    /// <summary>The domain whose image declares the hosted object's class.</summary>
    ScriptAppDomain AppDomain { get; }
}
