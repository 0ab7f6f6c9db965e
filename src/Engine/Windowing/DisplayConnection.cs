using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A connection to the X display, kept open while the window connects. An X server that has no client left resets,
/// and drops every connection that arrives while it does: closing the check's connection just before Raylib opened
/// its own lost the window now and then (on Xvfb, more often under load), and Raylib then crashed on the missing GL
/// context. Holding it until the window is open leaves the server a client throughout. Main thread only.
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    private const string X11 = "libX11.so.6";

    private nint _display;

    private DisplayConnection(nint display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Why no window can be opened here, or null when a display is at hand.</summary>
    public string? Problem { get; }

    /// <summary>Connects to the display named by DISPLAY (on Linux; elsewhere there is nothing to hold).</summary>
    public static DisplayConnection Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(0, null);
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // Raylib's window library is built for X11 alone; a Wayland desktop serves it through XWayland.
            return new DisplayConnection(0, string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display: DISPLAY is not set."
                : "The window needs an X display: only WAYLAND_DISPLAY is set, and DISPLAY (XWayland) is not.");
        }
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return new DisplayConnection(0, $"The window needs libX11 (Debian: apt-get install libx11-6) to reach the display {x}.");
        }
        return display == 0 ? new DisplayConnection(0, $"The X display {x} does not answer.") : new DisplayConnection(display, null);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
