using Facets;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The cross-binding description of the toolkit's window class, for hot-fix windows. A hot-fix window class is a
/// toolkit window itself and the toolkit calls its overrides directly; the <see cref="Adapter"/> is the window that
/// hosts a hot-fix object which is not one, forwarding the window members it declares.
/// </summary>
public sealed partial class WindowAdapter : CrossBindingAdaptor
{
    /// <summary>The toolkit's window class.</summary>
    public override Type BaseCLRType => typeof(Window);

    /// <summary>The toolkit window that hosts a hot-fix object.</summary>
    public override Type AdaptorType => typeof(Adapter);

    /// <summary>A new window hosting <paramref name="instance"/>; a hot-fix window is refused, as it needs no host.</summary>
    public override Adapter CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
