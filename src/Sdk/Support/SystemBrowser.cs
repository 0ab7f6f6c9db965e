using System.Diagnostics;
using Engine;

namespace Sdk.Support;

/// <summary>
/// Opens addresses in the desktop's browser through the system's opener command ("xdg-open", "open" or the Windows
/// shell). The address is handed over as one argument, never through a command interpreter. Thread-safe.
/// </summary>
internal sealed class SystemBrowser(IReadOnlyList<string> searchFolders)
{
    private const string LinuxOpener = "xdg-open";
    private const string MacOpener = "open";

    /// <summary>A browser that finds its opener on the PATH of this process.</summary>
    public static SystemBrowser FromPath() =>
        new((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Starts the opener with <paramref name="address"/>; null when this desktop has none, after logging the
    /// address so the user can open it by hand. The caller may wait on the returned process but need not.</summary>
    public Process? Open(Uri address)
    {
        var start = StartInfo(address);
        if (start is null)
        {
            EngineLog.LogWarning($"[Support] No browser to open here; open {address.AbsoluteUri} by hand.");
            return null;
        }
        EngineLog.Log($"[Support] Opening {address.AbsoluteUri} in the browser.");
        return Process.Start(start);
    }

    private ProcessStartInfo? StartInfo(Uri address)
    {
        // ShellExecute hands a URL to the registered browser without running cmd.exe.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var opener = Find(OperatingSystem.IsMacOS() ? MacOpener : LinuxOpener);
        if (opener is null) return null;
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }

    private string? Find(string command) =>
        searchFolders.Select(folder => Path.Combine(folder, command)).FirstOrDefault(File.Exists);
}
