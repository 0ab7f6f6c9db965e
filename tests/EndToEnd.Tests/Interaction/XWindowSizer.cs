using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Interaction;

/// <summary>
/// Resizes a top-level window of an X display found by its title, as a user dragging its border would; without a
/// window manager (Xvfb) the request takes effect at once and the window gets the same events. One thread at a time.
/// </summary>
public sealed partial class XWindowSizer : IDisposable
{
    private const string X11 = "libX11.so.6";

    private nint _display;

    public XWindowSizer(string displayName)
    {
        _display = XOpenDisplay(displayName);
        if (_display == 0) throw new InvalidOperationException($"Cannot connect to the X display {displayName}.");
    }

    /// <summary>Gives the window titled <paramref name="title"/> a new size in pixels, its top-left at the screen's, so its
    /// pixels are desktop pixels.</summary>
    public void Resize(string title, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_display == 0, this);
        _ = XMoveResizeWindow(_display, Find(title), 0, 0, (uint)width, (uint)height);
        XSync(_display, false);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    private nint Find(string title)
    {
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) == 0)
            throw new InvalidOperationException("The X server gave no window tree.");
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = Marshal.ReadIntPtr(children, i * nint.Size);
                if (XFetchName(_display, window, out var name) == 0 || name == 0) continue;
                var found = Marshal.PtrToStringUTF8(name) == title;
                _ = XFree(name);
                if (found) return window;
            }
        }
        finally
        {
            if (children != 0) _ = XFree(children);
        }
        throw new InvalidOperationException($"No window titled \"{title}\" on the display.");
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XMoveResizeWindow(nint display, nint window, int x, int y, uint width, uint height);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);
}
