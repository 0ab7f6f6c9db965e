using System.Numerics;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.ValueTypes;

/// <summary>
/// The binder of the engine's three-component float vector. It redirects nothing: hot-fix code holds the value natively and
/// its members are the JIT's own vector intrinsics, already what the engine means by them.
/// </summary>
public sealed class Vector3Binder : ValueTypeBinder<Vector3>
{
    /// <summary>Registers no redirection.</summary>
    public override void RegisterCLRRedirection(ScriptAppDomain domain)
    {
    }
}
