using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The cross-binding description of the base exception class, for hot-fix exception classes. Its
/// <see cref="Adaptor"/> carries a hosted hot-fix exception where host code wants an exception of its own.
/// </summary>
public sealed partial class ExceptionAdapter : CrossBindingAdaptor
{
    /// <summary>The base exception class.</summary>
    public override Type BaseCLRType => typeof(Exception);

    /// <summary>The host exception that stands for a hot-fix one.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor over <paramref name="instance"/>, which must be an exception.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
