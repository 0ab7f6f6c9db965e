using System.Diagnostics;
using System.Globalization;
using Engine;
using Kestrel.Settings;

namespace Kestrel.HotFix.Host;

/// <summary>
/// Remote debugging of hot-fix code. Hot-fix code is .NET code loaded with its portable symbols, so any .NET debugger
/// that attaches to the player steps through it; with the build's switch on, a development build gives the developer
/// the moment to attach before the first hot-fix code runs. Main thread, during the load.
/// </summary>
public static class HotFixDebugging
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    /// <summary>In a development build with <see cref="BuildSettings.RemoteDebugging"/> on: logs the process id, then
    /// blocks until a debugger attaches or the settings' time-out has passed, and logs which it was.</summary>
    public static void WaitForDebugger(BuildSettings settings) =>
        WaitForDebugger(settings, static () => Debugger.IsAttached, TimeProvider.System);

    internal static void WaitForDebugger(BuildSettings settings, Func<bool> attached, TimeProvider time)
    {
        if (!settings.RemoteDebugging || !Application.IsDevelopmentBuild) return;
        var timeout = TimeSpan.FromSeconds(settings.RemoteDebuggingTimeout);
        EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "Hot-fix debugging: process {0} waits up to {1:0.##} s for a debugger to attach", Environment.ProcessId, timeout.TotalSeconds));
        var start = time.GetTimestamp();
        while (!attached())
        {
            if (time.GetElapsedTime(start) >= timeout)
            {
                EngineLog.LogWarning("Hot-fix debugging: no debugger attached, the game goes on without one");
                return;
            }
            Thread.Sleep(Poll);
        }
        EngineLog.LogWarning("Hot-fix debugging: a debugger is attached, the game goes on");
    }
}
