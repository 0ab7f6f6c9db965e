using System.Runtime.CompilerServices;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

public sealed partial class IAsyncStateMachineClassInheritanceAdaptor
{
    /// <summary>A host state machine whose steps are the hosted hot-fix state machine's own.</summary>
    public sealed class Adaptor : IAsyncStateMachine, ICrossBindingAdaptor
    {
        private readonly IAsyncStateMachine _machine;

        /// <summary>Hosts <paramref name="instance"/>; an object that is no state machine is refused.</summary>
        public Adaptor(ScriptAppDomain appdomain, object instance)
        {
            ArgumentNullException.ThrowIfNull(instance);
            _machine = instance as IAsyncStateMachine ?? throw new ArgumentException(
                $"{instance.GetType().FullName} is not an asynchronous state machine", nameof(instance));
            AppDomain = appdomain;
        }

        /// <summary>The hosted hot-fix state machine.</summary>
        public object ILInstance => _machine;

        /// <summary>The domain of the hosted state machine.</summary>
        public ScriptAppDomain AppDomain { get; }

        /// <summary>Runs the hosted machine's next step.</summary>
        public void MoveNext() => _machine.MoveNext();

        /// <summary>Hands the boxed machine to the hosted one.</summary>
        public void SetStateMachine(IAsyncStateMachine stateMachine) => _machine.SetStateMachine(stateMachine);
    }
}
