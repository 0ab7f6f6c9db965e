using Engine;

namespace Kestrel.HotFix.Host;

/// <summary>The hot-fix assembly's name and the host assemblies its code is compiled against, in layer order.</summary>
public static class HotFixAssembly
{
    /// <summary>The hot-fix assembly's name.</summary>
    public const string Name = "HotUpdateScripts";

    /// <summary>Paths of the host assemblies a hot-fix assembly may call into: the engine up to Kestrel, and the
    /// message package its message classes build on.</summary>
    public static IReadOnlyList<string> HostAssemblies { get; } =
    [
        typeof(SceneObject).Assembly.Location,
        typeof(Facets.GRoot).Assembly.Location,
        typeof(Json.JsonMapper).Assembly.Location,
        typeof(Sdk.Relay.RelaySdk).Assembly.Location,
        typeof(ScriptRuntime.ScriptAppDomain).Assembly.Location,
        typeof(InitKestrel).Assembly.Location,
        typeof(Google.Protobuf.IMessage).Assembly.Location,
    ];
}
