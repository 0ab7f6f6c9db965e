namespace ScriptRuntime.Tests.Fixtures;

/// <summary>The adaptor of <see cref="HostGeneric{T}"/> over any hot-fix class.</summary>
public sealed class HostGenericAdaptor : CrossBindingAdaptor
{
    public override Type? BaseCLRType => typeof(HostGeneric<HotFixObject>);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new Adaptor(appdomain, instance);

    /// <summary>The host object that stands for such a hot-fix object.</summary>
    public sealed class Adaptor(ScriptAppDomain appDomain, object instance) : HostGeneric<object>, ICrossBindingAdaptor
    {
        public object ILInstance { get; } = instance;

        public ScriptAppDomain AppDomain { get; } = appDomain;
    }
}
