using System.Numerics;

namespace Engine;

/// <summary>
/// The raw input a window collected for the current frame, in window pixels (origin top-left, y down).
/// Mouse buttons are 0 left, 1 right, 2 middle. Refreshed by <see cref="IWindowBackend.PollEvents"/>.
/// </summary>
public sealed class WindowInput
{
    /// <summary>Number of mouse buttons reported.</summary>
    public const int MouseButtonCount = 3;

    private readonly bool[] _down = new bool[MouseButtonCount];
    private readonly bool[] _pressed = new bool[MouseButtonCount];
    private readonly bool[] _released = new bool[MouseButtonCount];
    private readonly List<KeyCode> _keysPressed = [];
    private readonly HashSet<KeyCode> _keysHeld = [];

    public Vector2 PointerPosition { get; internal set; }

    /// <summary>Wheel movement this frame, in notches; Y is positive away from the user.</summary>
    public Vector2 MouseWheel { get; internal set; }

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<KeyCode> KeysPressed => _keysPressed;

    /// <summary>Characters typed this frame (UTF-16, surrogate pairs intact).</summary>
    public string TextTyped { get; internal set; } = "";

    /// <summary>True while the key is held down.</summary>
    public bool IsKeyHeld(KeyCode key) => _keysHeld.Contains(key);

    public bool IsButtonDown(int button) => IsButton(button) && _down[button];

    /// <summary>True when the button went down this frame (it may already be up again).</summary>
    public bool WasButtonPressed(int button) => IsButton(button) && _pressed[button];

    /// <summary>True when the button went up this frame.</summary>
    public bool WasButtonReleased(int button) => IsButton(button) && _released[button];

    internal void SetButton(int button, bool isDown, bool wasPressed, bool wasReleased)
    {
        _down[button] = isDown;
        _pressed[button] = wasPressed;
        _released[button] = wasReleased;
    }

    /// <summary>Starts a new frame: clears what only lasts one frame.</summary>
    internal void BeginFrame()
    {
        _keysPressed.Clear();
        TextTyped = "";
        MouseWheel = Vector2.Zero;
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    internal void AddKeyPressed(KeyCode key) => _keysPressed.Add(key);

    internal void ClearKeysHeld() => _keysHeld.Clear();

    internal void SetKeyHeld(KeyCode key, bool held)
    {
        if (held) _keysHeld.Add(key);
        else _keysHeld.Remove(key);
    }

    private static bool IsButton(int button) => button is >= 0 and < MouseButtonCount;
}
