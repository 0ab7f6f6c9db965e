using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Every mouse button press and release the X server sends to the window, in order. Raylib only compares the button
/// state from one frame to the next, so a press and release that arrive between two frames (a quick click, a
/// touchpad tap) would leave no trace. This log hooks Xlib's conversion of button events on the window's own display
/// connection (the one of the current GL context), which sees each event as it is read, before Raylib does.
/// Main thread only; <see cref="TryInstall"/> gives null where the window is not an X11 one. The window keeps the log
/// (and so the hook Xlib calls) as long as it is open.
/// </summary>
internal sealed partial class X11ButtonLog
{
    private const string X11 = "libX11.so.6";
    private const string Glx = "libGL.so.1";
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    // Where XButtonEvent keeps the button on 64-bit Linux.
    private const int ButtonOffset = 84;

    private readonly WireToEvent _hook;
    private readonly WireToEvent _pressConverter;
    private readonly WireToEvent _releaseConverter;
    private readonly ButtonQueue _queue = new();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WireToEvent(nint display, nint xEvent, nint wireEvent);

    private X11ButtonLog(nint display)
    {
        _hook = Convert;
        var hook = Marshal.GetFunctionPointerForDelegate(_hook);
        _pressConverter = Marshal.GetDelegateForFunctionPointer<WireToEvent>(XESetWireToEvent(display, ButtonPress, hook));
        _releaseConverter = Marshal.GetDelegateForFunctionPointer<WireToEvent>(XESetWireToEvent(display, ButtonRelease, hook));
    }

    /// <summary>Hooks the display of the window just opened, or gives null when it has none (not X11, or another GL binding).</summary>
    public static X11ButtonLog? TryInstall()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        nint display;
        try
        {
            display = glXGetCurrentDisplay();
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0) return null;
        return new X11ButtonLog(display);
    }

    /// <summary>Puts this frame's share of the presses and releases into <paramref name="input"/> (see <see cref="ButtonQueue"/>).</summary>
    public void Apply(WindowInput input) => _queue.Apply(input);

    /// <summary>Records one X button transition; X buttons 4 to 7 are the wheel, which Raylib reports on its own.</summary>
    private void Record(int xButton, bool down)
    {
        var button = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button >= 0) _queue.Record(button, down);
    }

    private int Convert(nint display, nint xEvent, nint wireEvent)
    {
        // The wire event's first byte is its type; the top bit marks one a client sent.
        var type = Marshal.ReadByte(wireEvent) & 0x7F;
        var converted = (type == ButtonPress ? _pressConverter : _releaseConverter)(display, xEvent, wireEvent);
        if (converted != 0) Record(Marshal.ReadInt32(xEvent, ButtonOffset), type == ButtonPress);
        return converted;
    }

    [LibraryImport(Glx)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial nint XESetWireToEvent(nint display, int eventNumber, nint proc);
}
