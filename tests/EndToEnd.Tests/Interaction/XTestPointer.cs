using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Interaction;

/// <summary>
/// The mouse of an X display, moved and clicked through the XTest extension as if a user did it, and its keyboard's
/// keys tapped: the events reach the player's window the same way real ones do. Positions are desktop pixels. One
/// thread at a time.
/// </summary>
public sealed partial class XTestPointer : IDisposable
{
    private const uint LeftButton = 1;

    // X reports the wheel as presses of these buttons, one a notch.
    private const uint WheelUpButton = 4;
    private const uint WheelDownButton = 5;
    private const int CurrentScreen = -1;
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    private nint _display;

    /// <summary>Connects to <paramref name="displayName"/> (a DISPLAY value); fails clearly when the server lacks XTest.</summary>
    public XTestPointer(string displayName)
    {
        try
        {
            _display = XOpenDisplay(displayName);
        }
        catch (DllNotFoundException exception)
        {
            throw new InvalidOperationException("Clicking in the player needs libX11 and libXtst (Debian: apt-get install libxtst6).", exception);
        }
        if (_display == 0) throw new InvalidOperationException($"Cannot connect to the X display {displayName}.");
        if (!XTestQueryExtension(_display, out _, out _, out _, out _))
        {
            Dispose();
            throw new InvalidOperationException($"The X display {displayName} has no XTest extension.");
        }
    }

    public void MoveTo(int x, int y) => Send(XTestFakeMotionEvent(_display, CurrentScreen, x, y, 0));

    public void PressLeft() => Send(XTestFakeButtonEvent(_display, LeftButton, true, 0));

    public void ReleaseLeft() => Send(XTestFakeButtonEvent(_display, LeftButton, false, 0));

    /// <summary>One notch of the wheel towards the user (or away).</summary>
    public void WheelNotch(bool towardsUser)
    {
        var button = towardsUser ? WheelDownButton : WheelUpButton;
        Send(XTestFakeButtonEvent(_display, button, true, 0));
        Send(XTestFakeButtonEvent(_display, button, false, 0));
    }

    /// <summary>Presses and releases the key of an X key symbol (for example 0xFFC9, F12).</summary>
    public void TapKey(ulong keySymbol)
    {
        ObjectDisposedException.ThrowIf(_display == 0, this);
        var code = XKeysymToKeycode(_display, (nuint)keySymbol);
        if (code == 0) throw new InvalidOperationException($"The X display has no key for the symbol 0x{keySymbol:X}.");
        Send(XTestFakeKeyEvent(_display, code, true, 0));
        Send(XTestFakeKeyEvent(_display, code, false, 0));
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    private void Send(int accepted)
    {
        ObjectDisposedException.ThrowIf(_display == 0, this);
        if (accepted == 0) throw new InvalidOperationException("The X server refused a fake pointer event.");
        // XSync waits until the server has handled the event, so it is queued for the window before we go on.
        XSync(_display, false);
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(XTest)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keySymbol);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(nint display, uint keyCode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
