using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The base of hand-written adaptor objects: it hosts one hot-fix object and calls its methods by their index in
/// <see cref="GetAdaptMethods"/>, each resolved once per adaptor object. Main thread.
/// </summary>
public abstract class MyAdaptor : ICrossBindingAdaptor
{
    private AdaptHelper.AdaptMethod[] _methods = [];
    private readonly object _instance;
    private readonly IType _type;

    /// <summary>Hosts <paramref name="instance"/> of <paramref name="appdomain"/>; an object whose class the domain does
    /// not know is refused.</summary>
    protected MyAdaptor(ScriptAppDomain appdomain, object instance)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        ArgumentNullException.ThrowIfNull(instance);
        AppDomain = appdomain;
        _instance = instance;
        _type = appdomain.GetType(instance.GetType().FullName!)
            ?? throw new ArgumentException($"{instance.GetType().FullName} is not a type of this domain", nameof(instance));
    }

    /// <summary>The domain that runs the hosted object.</summary>
    public ScriptAppDomain AppDomain { get; }

    /// <summary>The hosted hot-fix object.</summary>
    public object ILInstance => _instance;

    /// <summary>The methods this adaptor calls, in index order; asked once per adaptor object.</summary>
    protected abstract AdaptHelper.AdaptMethod[] GetAdaptMethods();

    /// <summary>Calls method <paramref name="index"/> on the hosted object with <paramref name="p"/>; the hot-fix code's
    /// exceptions reach the caller unwrapped.</summary>
    protected object? Invoke(int index, params object?[] p)
    {
        if (_methods.Length == 0)
            _methods = GetAdaptMethods();
        return AppDomain.Invoke(AdaptHelper.GetMethod(_type, _methods[index]), _instance, p);
    }
}
