using System.Collections;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

public sealed partial class ExceptionAdapter
{
    /// <summary>
    /// A host exception that reports a hosted hot-fix exception: its message, stack trace, source, help link, data and
    /// text form are the instance's own (the hot-fix overrides included), and it is the inner exception.
    /// </summary>
    public sealed class Adaptor : Exception, ICrossBindingAdaptor
    {
        private readonly Exception _error;

        /// <summary>Hosts <paramref name="instance"/>; an object that is no exception is refused.</summary>
        public Adaptor(ScriptAppDomain appdomain, object instance)
            : base(null, instance as Exception ?? throw new ArgumentException(
                $"{instance?.GetType().FullName ?? "null"} is not an exception", nameof(instance)))
        {
            _error = InnerException!;
            AppDomain = appdomain;
        }

        /// <summary>The hosted hot-fix exception.</summary>
        public object ILInstance => _error;

        /// <summary>The domain of the hosted exception.</summary>
        public ScriptAppDomain AppDomain { get; }

        /// <inheritdoc />
        public override string Message => _error.Message;

        /// <inheritdoc />
        public override string? StackTrace => _error.StackTrace;

        /// <inheritdoc />
        public override string? Source
        {
            get => _error.Source;
            set => _error.Source = value;
        }

        /// <inheritdoc />
        public override string? HelpLink
        {
            get => _error.HelpLink;
            set => _error.HelpLink = value;
        }

        /// <inheritdoc />
        public override IDictionary Data => _error.Data;

        /// <summary>The hosted exception's text form.</summary>
        public override string ToString() => _error.ToString();
    }
}
