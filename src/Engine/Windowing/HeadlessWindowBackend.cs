using System.Numerics;

namespace Engine;

/// <summary>
/// A window without a screen, for tests and headless runs. Tests queue what a user would do (move, click, type,
/// resize); like real window events it takes effect at the next <see cref="PollEvents"/>.
/// </summary>
public sealed class HeadlessWindowBackend : IWindowBackend
{
    private const float DesktopDpi = 96;

    private readonly bool[] buttonDown = new bool[WindowInput.MouseButtonCount];
    private readonly bool[] buttonPressed = new bool[WindowInput.MouseButtonCount];
    private readonly bool[] buttonReleased = new bool[WindowInput.MouseButtonCount];
    private readonly List<KeyCode> keys = [];
    private readonly System.Text.StringBuilder text = new();
    private Vector2 pointer;
    private Vector2 wheel;
    private (int Width, int Height)? pendingSize;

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
        Input.PointerPosition = pointer;
        Input.MouseWheel = wheel;
        Input.TextTyped = text.ToString();
        foreach (var key in keys) Input.AddKeyPressed(key);
        for (var button = 0; button < WindowInput.MouseButtonCount; button++)
        {
            Input.SetButton(button, buttonDown[button], buttonPressed[button], buttonReleased[button]);
        }
        wheel = Vector2.Zero;
        keys.Clear();
        text.Clear();
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);

        if (pendingSize is { } size && (size.Width != Width || size.Height != Height))
        {
            (Width, Height) = size;
            SizeChanged?.Invoke(Width, Height);
        }
        pendingSize = null;
    }

    /// <summary>Moves the pointer to a position in window pixels (top-left origin).</summary>
    public void MovePointer(Vector2 position) => pointer = position;

    /// <summary>Presses or releases a mouse button (0 left, 1 right, 2 middle).</summary>
    public void SetMouseButton(int button, bool down)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, WindowInput.MouseButtonCount);
        if (down && !buttonDown[button]) buttonPressed[button] = true;
        if (!down && buttonDown[button]) buttonReleased[button] = true;
        buttonDown[button] = down;
    }

    public void PressKey(KeyCode key) => keys.Add(key);

    public void TypeText(string typed) => text.Append(typed);

    public void ScrollWheel(Vector2 notches) => wheel += notches;

    /// <summary>Resizes the window as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        pendingSize = (width, height);
    }

    /// <summary>Asks the window to close, as its close button would.</summary>
    public void RequestClose() => ShouldClose = true;
}
