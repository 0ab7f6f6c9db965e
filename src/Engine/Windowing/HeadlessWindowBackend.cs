using System.Numerics;

namespace Engine;

/// <summary>
/// A window without a screen, for tests and headless runs. Tests queue what a user would do (move, click, type,
/// resize); like real window events it takes effect at the next <see cref="PollEvents"/>.
/// </summary>
public sealed class HeadlessWindowBackend : IWindowBackend
{
    private const float DesktopDpi = 96;

    private readonly ButtonQueue _buttons = new();
    private readonly List<KeyCode> _keys = [];
    private readonly HashSet<KeyCode> _held = [];
    private readonly System.Text.StringBuilder _text = new();
    private string _clipboard = "";
    private Vector2 _pointer;
    private Vector2 _wheel;
    private (int Width, int Height)? _pendingSize;

    public bool IsOpen { get; private set; }

    public bool ShouldClose { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Where the window lies on an imagined desktop; tests may move it.</summary>
    public Vector2 ScreenPosition { get; set; }

    /// <summary>Whether the window has focus; tests switch it directly.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Tests may set another density; 96 by default.</summary>
    public float Dpi { get; set; } = DesktopDpi;

    public float TopInset { get; set; }

    public WindowInput Input { get; } = new();

    /// <summary>A clipboard of the window's own, as a desktop's would be.</summary>
    public string ClipboardText
    {
        get => _clipboard;
        set => _clipboard = value ?? "";
    }

    public event Action<int, int>? SizeChanged;

    public void Open(int width, int height, string title, bool resizable)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        IsOpen = true;
        ShouldClose = false;
    }

    public void Close() => IsOpen = false;

    public void PollEvents()
    {
        Input.BeginFrame();
        Input.PointerPosition = _pointer;
        Input.MouseWheel = _wheel;
        Input.TextTyped = _text.ToString();
        foreach (var key in _keys) Input.AddKeyPressed(key);
        Input.ClearKeysHeld();
        foreach (var key in _held) Input.SetKeyHeld(key, true);
        _buttons.Apply(Input);
        _wheel = Vector2.Zero;
        _keys.Clear();
        _text.Clear();

        if (_pendingSize is { } size && (size.Width != Width || size.Height != Height))
        {
            (Width, Height) = size;
            SizeChanged?.Invoke(Width, Height);
        }
        _pendingSize = null;
    }

    /// <summary>Moves the pointer to a position in window pixels (top-left origin).</summary>
    public void MovePointer(Vector2 position) => _pointer = position;

    /// <summary>Presses or releases a mouse button (0 left, 1 right, 2 middle); several before a frame are kept in order, as a real window's are.</summary>
    public void SetMouseButton(int button, bool down)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, WindowInput.MouseButtonCount);
        _buttons.Record(button, down);
    }

    /// <summary>A key goes down and up again before the next frame.</summary>
    public void PressKey(KeyCode key) => _keys.Add(key);

    /// <summary>Presses a key and keeps it down, or releases it.</summary>
    public void HoldKey(KeyCode key, bool down)
    {
        if (down && _held.Add(key)) _keys.Add(key);
        if (!down) _held.Remove(key);
    }

    public void TypeText(string typed) => _text.Append(typed);

    public void ScrollWheel(Vector2 notches) => _wheel += notches;

    /// <summary>Resizes the window as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _pendingSize = (width, height);
    }

    /// <summary>Asks the window to close, as its close button would.</summary>
    public void RequestClose() => ShouldClose = true;
}
