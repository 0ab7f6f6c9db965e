using Google.Protobuf;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The cross-binding description of the message interface of Google.Protobuf, for hot-fix message classes. Classes
/// protoc generates implement the interface themselves; the <see cref="Adaptor"/> lets host code treat a hot-fix
/// object that only has the interface's methods as a message.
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
