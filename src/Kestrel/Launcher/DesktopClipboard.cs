using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Kestrel.Launcher;

/// <summary>
/// The desktop's clipboard, reached through the platform's clipboard command (clip on Windows, pbcopy on macOS,
/// wl-copy or xclip on Linux), which reads the text from its standard input. Any thread.
/// </summary>
internal static class DesktopClipboard
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(5);

    private static (string File, string Arguments)[] Commands =>
        OperatingSystem.IsWindows() ? [("clip", "")]
        : OperatingSystem.IsMacOS() ? [("pbcopy", "")]
        : [("wl-copy", ""), ("xclip", "-selection clipboard")];

    /// <summary>Copies the text; logs a warning when no clipboard command took it.</summary>
    public static void SetText(string text)
    {
        foreach (var (file, arguments) in Commands)
            if (TryCommand(file, arguments, text)) return;
        Log.PrintWarning($"No clipboard command is available; {text.Length} characters were not copied.");
    }

    private static bool TryCommand(string file, string arguments, string text)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardInput = true,
            StandardInputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            UseShellExecute = false,
        };
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            // xclip stays to serve the selection; it counts as done once it has read the text.
            if (!process.WaitForExit(CommandTimeout)) return true;
            return process.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            // The command is not installed; the next one may be.
            return false;
        }
    }
}
