using System.Collections;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The cross-binding description of the enumerator interfaces, for hot-fix iterator methods that the engine steps
/// frame by frame. Its <see cref="Adaptor"/> hosts a hot-fix enumerator where host code wants one of its own.
/// </summary>
public sealed partial class CoroutineAdapter : CrossBindingAdaptor
{
    /// <summary>None: the description adapts several interfaces.</summary>
    public override Type? BaseCLRType => null;

    /// <summary>The generic enumerator of objects, the enumerator and the disposable interface.</summary>
    public override Type[] BaseCLRTypes => [typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable)];

    /// <summary>The host enumerator that stands for a hot-fix one.</summary>
    public override Type AdaptorType => typeof(Adaptor);

    /// <summary>A new adaptor over <paramref name="instance"/>, which must be an enumerator.</summary>
    public override Adaptor CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new(appdomain, instance);
}
