using ScriptRuntime;

namespace Kestrel.HotFix.Host.Examples;

/// <summary>The cross-binding description of <see cref="ExampleAPI"/> (example code).</summary>
public sealed partial class ExampleAPIAdapter : CrossBindingAdaptor
{
    /// <summary>The example class.</summary>
    public override Type BaseCLRType => typeof(ExampleAPI);

    /// <summary>The example object that hosts a hot-fix one.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor over <paramref name="instance"/>.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
