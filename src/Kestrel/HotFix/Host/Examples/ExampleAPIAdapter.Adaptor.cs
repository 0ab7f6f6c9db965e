using ScriptRuntime;

namespace Kestrel.HotFix.Host.Examples;

public sealed partial class ExampleAPIAdapter
{
    /// <summary>An example object whose greeting is the hosted class's "Greet" when it declares one.</summary>
    public sealed class Adaptor : ExampleAPI, ICrossBindingAdaptor
    {
        private readonly IMethod? _greet;

        /// <summary>Hosts <paramref name="instance"/> of <paramref name="appdomain"/>.</summary>
        public Adaptor(ScriptAppDomain appdomain, object instance)
        {
            ArgumentNullException.ThrowIfNull(appdomain);
            ArgumentNullException.ThrowIfNull(instance);
            AppDomain = appdomain;
            ILInstance = instance;
            _greet = appdomain.GetType(instance.GetType().FullName!)?.GetMethod(nameof(Greet), 1);
        }

        /// <summary>The hosted hot-fix object.</summary>
        public object ILInstance { get; }

        /// <summary>The domain of the hosted object.</summary>
        public ScriptAppDomain AppDomain { get; }

        /// <summary>The hosted "Greet"; the example's own when the hosted class has none.</summary>
        public override string Greet(string name) =>
            _greet is null ? base.Greet(name) : (string)AppDomain.Invoke(_greet, ILInstance, name)!;
    }
}
