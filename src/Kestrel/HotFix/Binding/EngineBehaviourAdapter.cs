using Engine;
using ScriptRuntime;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// The cross-binding description that lets hot-fix classes derive from the engine's scripted-component base class:
/// each such instance is hosted by an <see cref="Adaptor"/> component, which forwards the engine's callbacks to it.
/// </summary>
public sealed partial class EngineBehaviourAdapter : CrossBindingAdaptor
{
    /// <summary>The engine class hot-fix classes derive from.</summary>
    public override Type BaseCLRType => typeof(EngineBehaviour);

    /// <summary>The component that hosts their instances.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor bound to <paramref name="appdomain"/> and <paramref name="instance"/>, not yet attached to
    /// a scene object.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
