using System.Collections;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

public sealed partial class CoroutineAdapter
{
    /// <summary>
    /// A host enumerator that steps a hosted hot-fix enumerator: each member calls the instance's own. Main thread,
    /// as the engine steps coroutines.
    /// </summary>
    public sealed class Adaptor : IEnumerator<object>, ICrossBindingAdaptor
    {
        private readonly IEnumerator _routine;

        /// <summary>Hosts <paramref name="instance"/>; an object that is no enumerator is refused.</summary>
        public Adaptor(ScriptAppDomain appdomain, object instance)
        {
            ArgumentNullException.ThrowIfNull(instance);
            _routine = instance as IEnumerator ?? throw new ArgumentException(
                $"{instance.GetType().FullName} is not an enumerator, so it cannot run as a coroutine", nameof(instance));
            AppDomain = appdomain;
        }

        /// <summary>The hosted hot-fix enumerator.</summary>
        public object ILInstance => _routine;

        /// <summary>The domain of the hosted enumerator.</summary>
        public ScriptAppDomain AppDomain { get; }

        /// <summary>The hosted enumerator's current item.</summary>
        public object Current => _routine.Current;

        /// <summary>Steps the hosted enumerator.</summary>
        public bool MoveNext() => _routine.MoveNext();

        /// <summary>Resets the hosted enumerator (hot-fix iterators raise, as compiled iterators do).</summary>
        public void Reset() => _routine.Reset();

        /// <summary>Disposes the hosted enumerator when it is disposable.</summary>
        public void Dispose() => (_routine as IDisposable)?.Dispose();

        /// <summary>The hosted class's full name.</summary>
        public override string ToString() => _routine.GetType().FullName ?? _routine.GetType().Name;
    }
}
