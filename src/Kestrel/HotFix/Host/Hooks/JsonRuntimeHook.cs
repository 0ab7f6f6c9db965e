using Json;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Hooks;

/// <summary>
/// The JSON mapper's part of the set-up. The mapper reads and writes hot-fix records as it does host ones; but its
/// converters and registrations of hot-fix types would keep a disposed domain's image loaded, so it forgets them as
/// the domain unloads.
/// </summary>
public static class JsonRuntimeHook
{
    /// <summary>Registers the hook for <paramref name="appdomain"/>.</summary>
    public static void Register(ScriptAppDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        appdomain.Unloading += JsonMapper.Forget;
    }
}
