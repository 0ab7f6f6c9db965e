namespace ScriptRuntime;

/// <summary>
/// Describes how hot-fix classes may derive from a host type: the host class (or interfaces) adapted and the host
/// adaptor class that stands in for a hot-fix object where host code expects that type. Register before the image
/// runs; <see cref="HotFixObject"/> stands for hot-fix classes in generic arguments of the adapted type.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The adapted host class or interface; null when <see cref="BaseCLRTypes"/> lists several.</summary>
    public abstract Type? BaseCLRType { get; }

    /// <summary>Several adapted interfaces (for example the enumerator interfaces), or null.</summary>
    public virtual Type[]? BaseCLRTypes => null;

    /// <summary>The host adaptor class; it implements <see cref="ICrossBindingAdaptor"/>.</summary>
    public abstract Type AdaptorType { get; }

    /// <summary>A new adaptor object hosting the hot-fix object <paramref name="instance"/>.</summary>
    public abstract object CreateCLRInstance(ScriptAppDomain appdomain, object instance);

    internal IReadOnlyList<Type> AdaptedTypes =>
        BaseCLRTypes ?? (BaseCLRType is null ? [] : [BaseCLRType]);
}
