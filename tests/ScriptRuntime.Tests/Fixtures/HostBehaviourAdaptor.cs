namespace ScriptRuntime.Tests.Fixtures;

/// <summary>The adaptor of <see cref="HostBehaviour"/>.</summary>
public sealed class HostBehaviourAdaptor : CrossBindingAdaptor
{
    public override Type? BaseCLRType => typeof(HostBehaviour);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new Adaptor(appdomain, instance);

    /// <summary>The host object that stands for a hot-fix behaviour.</summary>
    public sealed class Adaptor(ScriptAppDomain appDomain, object instance) : HostBehaviour, ICrossBindingAdaptor
    {
        public object ILInstance { get; } = instance;

        public ScriptAppDomain AppDomain { get; } = appDomain;
    }
}
