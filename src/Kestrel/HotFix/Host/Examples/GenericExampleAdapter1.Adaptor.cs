using ScriptRuntime;

namespace Kestrel.HotFix.Host.Examples;

public sealed partial class GenericExampleAdapter1
{
    /// <summary>An example generic object that hosts a hot-fix object.</summary>
    public sealed class Adaptor(ScriptAppDomain appdomain, object instance) : GenericExample<object>, ICrossBindingAdaptor
    {
        /// <summary>The hosted hot-fix object.</summary>
        public object ILInstance { get; } = instance;

        /// <summary>The domain of the hosted object.</summary>
        public ScriptAppDomain AppDomain { get; } = appdomain;
    }
}
