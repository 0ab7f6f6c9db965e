using Engine;
using Kestrel.Settings;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The hot-fix loader's component in the game scene. For now it carries the assembly key and the loader that the
/// decrypting stream falls back to; the load itself comes with the script runtime. Main thread only.
/// </summary>
public sealed class InitKestrel : EngineBehaviour
{
    /// <summary>The plain hot-fix assembly of development mode, relative to the project folder.</summary>
    public const string DLLPath = "Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.dll";

    /// <summary>The loader that last ran its load; <see cref="KStream"/> falls back to its key.</summary>
    public static InitKestrel? Instance { get; internal set; }

    /// <summary>The assembly key: the AES key text of the hot-fix assembly. The scene sets it; the build's assembly key
    /// until then.</summary>
    public string key = BuildSettings.Current.AssemblyKey;
}
