using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>An extension point run just before the hot-fix entry is called: a build may put set-up of its own here.</summary>
public static class HotFixLoadedHelper
{
    /// <summary>Does nothing in this build; called with the hot-fix app domain before the entry call. Main thread.</summary>
    public static void Init(ScriptAppDomain appDomain)
    {
    }
}
