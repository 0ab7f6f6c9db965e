using ScriptRuntime;

namespace Kestrel.HotFix.Host.Examples;

/// <summary>The cross-binding description of <see cref="GenericExample{T}"/> over its own adaptor (example code).</summary>
public sealed partial class GenericExampleAdapter2 : CrossBindingAdaptor
{
    /// <summary>The example generic class over its own adaptor.</summary>
    public override Type BaseCLRType => typeof(GenericExample<Adaptor>);

    /// <summary>The example object that hosts a hot-fix one.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor over <paramref name="instance"/>.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
