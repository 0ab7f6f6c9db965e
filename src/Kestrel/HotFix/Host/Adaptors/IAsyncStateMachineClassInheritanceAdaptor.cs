using System.Runtime.CompilerServices;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The cross-binding description of the asynchronous state-machine interface, for hot-fix asynchronous methods. Its
/// <see cref="Adaptor"/> drives a hosted hot-fix state machine where host code wants one of its own.
/// </summary>
public sealed partial class IAsyncStateMachineClassInheritanceAdaptor : CrossBindingAdaptor
{
    /// <summary>The asynchronous state-machine interface.</summary>
    public override Type BaseCLRType => typeof(IAsyncStateMachine);

    /// <summary>The host state machine that stands for a hot-fix one.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor over <paramref name="instance"/>, which must be a state machine.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
