using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

public static partial class AdaptHelper
{
    /// <summary>One hot-fix method an adaptor calls: its name and parameter count, and the method once resolved.</summary>
    public sealed class AdaptMethod
    {
        /// <summary>The method name.</summary>
        public required string Name { get; init; }

        /// <summary>The number of parameters.</summary>
        public required int ParamCount { get; init; }

        /// <summary>The resolved hot-fix method, or null until <see cref="GetMethod"/> finds it.</summary>
        public IMethod? Method { get; set; }
    }
}
