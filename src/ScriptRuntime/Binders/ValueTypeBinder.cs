namespace ScriptRuntime;

/// <summary>
/// Binds a host value type: registers the redirections of its members when the domain registers the binder.
/// On .NET hot-fix code holds value types natively, so there is no interpreter stack to copy to or from.
/// </summary>
public abstract class ValueTypeBinder
{
    /// <summary>The host value type this binder is for.</summary>
    public abstract Type BoundType { get; }

    /// <summary>The domain that registered the binder, or null before registration.</summary>
    public ScriptAppDomain? Domain { get; internal set; }

    /// <summary>Registers the redirections of the bound type's members with <paramref name="domain"/>.</summary>
    public abstract void RegisterCLRRedirection(ScriptAppDomain domain);
}
