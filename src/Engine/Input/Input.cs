using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the current frame, fed once per frame from the window by the frame loop. Positions are screen pixels
/// with the origin at the bottom-left, y up, as game code expects. Touches are emulated from the left mouse button.
/// Main thread only.
/// </summary>
public static class Input
{
    private static readonly MouseTouchEmulator Emulator = new();
    private static readonly HashSet<KeyCode> KeysDown = [];
    private static WindowInput? _frame;
    private static IWindowBackend? _window;
    private static Touch? _touch;

    /// <summary>Whether more than one finger is reported; the mouse only ever makes one.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static int TouchCount => _touch is null ? 0 : 1;

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame, in notches.</summary>
    public static Vector2 MouseScrollDelta => _frame?.MouseWheel ?? Vector2.Zero;

    /// <summary>Text typed this frame.</summary>
    public static string InputString => _frame?.TextTyped ?? "";

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || _touch is not { } current) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches.");
        return current;
    }

    /// <summary>True while the key is held, and in the frame it went down.</summary>
    public static bool GetKey(KeyCode key) => KeysDown.Contains(key) || (_frame?.IsKeyHeld(key) ?? false);

    /// <summary>True in the frame the key went down; <see cref="KeyCode.Escape"/> is the back key.</summary>
    public static bool GetKeyDown(KeyCode key) => KeysDown.Contains(key);

    /// <summary>True while the button is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => _frame?.IsButtonDown(button) ?? false;

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => _frame?.WasButtonPressed(button) ?? false;

    /// <summary>True in the frame the button went up.</summary>
    public static bool GetMouseButtonUp(int button) => _frame?.WasButtonReleased(button) ?? false;

    /// <summary>The window the input comes from, or null before the first frame with one.</summary>
    internal static IWindowBackend? Window => _window;

    /// <summary>Takes this frame's input from the window; the frame loop calls it once per frame after <see cref="IWindowBackend.PollEvents"/>.</summary>
    internal static void Update(IWindowBackend window)
    {
        _window = window;
        _frame = window.Input;
        MousePosition = new Vector2(_frame.PointerPosition.X, window.Height - _frame.PointerPosition.Y);
        KeysDown.Clear();
        KeysDown.UnionWith(_frame.KeysPressed);
        _touch = Emulator.Update(_frame, MousePosition);
    }

    /// <summary>Forgets all input, as at start-up.</summary>
    internal static void Reset()
    {
        Emulator.Reset();
        KeysDown.Clear();
        _frame = null;
        _window = null;
        _touch = null;
        MousePosition = Vector2.Zero;
        MultiTouchEnabled = true;
    }
}
