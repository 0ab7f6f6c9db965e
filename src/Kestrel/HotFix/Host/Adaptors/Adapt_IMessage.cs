using Kestrel.HotFix.Host.Messages;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The cross-binding description of the message interface, for hot-fix message classes. Its <see cref="Adaptor"/>
/// serialises a hosted hot-fix message through the class's methods of the interface's names.
/// </summary>
public sealed partial class Adapt_IMessage : CrossBindingAdaptor
{
    /// <summary>The message interface.</summary>
    public override Type BaseCLRType => typeof(IMessage);

    /// <summary>The host message that stands for a hot-fix one.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor over the hot-fix message <paramref name="instance"/>.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
