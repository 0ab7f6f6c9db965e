using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a desktop window can be opened at all. Raylib does not fail cleanly without a display (it crashes), so
/// callers ask first. On Linux that means an X display that answers.
/// </summary>
public static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can be opened here, or null when a display is at hand.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // Raylib's window library is built for X11 alone; a Wayland desktop serves it through XWayland.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display: DISPLAY is not set."
                : "The window needs an X display: only WAYLAND_DISPLAY is set, and DISPLAY (XWayland) is not.";
        }
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return $"The window needs libX11 (Debian: apt-get install libx11-6) to reach the display {x}.";
        }
        if (display == 0) return $"The X display {x} does not answer.";
        _ = XCloseDisplay(display);
        return null;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
