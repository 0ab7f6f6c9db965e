using System.Reflection;
using System.Runtime.Loader;

namespace ScriptRuntime;

/// <summary>
/// The context that holds a domain's rewritten image; every other assembly the image refers to is the host's,
/// resolved from the default context.
/// </summary>
internal sealed class HotFixLoadContext : AssemblyLoadContext
{
    public HotFixLoadContext(string imageName, bool collectible) : base("HotFix:" + imageName, collectible)
    {
    }

    // Null hands the name to the default context, where the host assemblies live.
    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
