using System.Numerics;
using System.Text;
using Rl = Raylib_cs;

namespace Engine;

/// <summary>
/// The desktop window, through Raylib. Raylib gathers OS events when the graphics backend ends a frame;
/// <see cref="PollEvents"/> reads them out; on X11 the mouse buttons come from <see cref="X11ButtonLog"/>, so that a
/// click between two frames still counts. Escape does not close the window: it is the back key. Main thread only.
/// </summary>
public sealed class RaylibWindowBackend : IWindowBackend
{
    private const float DesktopDpi = 96;

    private static readonly (Rl.MouseButton Raylib, int Engine)[] MouseButtons =
        [(Rl.MouseButton.Left, 0), (Rl.MouseButton.Right, 1), (Rl.MouseButton.Middle, 2)];

    private readonly StringBuilder _typed = new();
    private X11ButtonLog? _buttonLog;
    private int _lastWidth;
    private int _lastHeight;

    public bool IsOpen { get; private set; }

    public bool ShouldClose => IsOpen && Rl.Raylib.WindowShouldClose();

    public int Width => IsOpen ? Rl.Raylib.GetScreenWidth() : 0;

    public int Height => IsOpen ? Rl.Raylib.GetScreenHeight() : 0;

    public Vector2 ScreenPosition => IsOpen ? Rl.Raylib.GetWindowPosition() : Vector2.Zero;

    public bool IsFocused => IsOpen && Rl.Raylib.IsWindowFocused();

    public float Dpi => IsOpen ? Rl.Raylib.GetWindowScaleDPI().X * DesktopDpi : DesktopDpi;

    public float TopInset { get; set; }

    public WindowInput Input { get; } = new();

    public string ClipboardText
    {
        // Raylib gives null when the clipboard holds no text.
        get => IsOpen ? Rl.Raylib.GetClipboardText_() ?? "" : "";
        set
        {
            if (IsOpen) Rl.Raylib.SetClipboardText(value ?? "");
        }
    }

    public event Action<int, int>? SizeChanged;

    public void Open(int width, int height, string title, bool resizable)
    {
        if (IsOpen || Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("Raylib has one window per process and it is already open.");
        // The check's connection stays open until Raylib has its own (see DisplayConnection).
        using (var display = DisplayConnection.Open())
        {
            if (display.Problem is { } problem) throw new InvalidOperationException(problem);
            RaylibSetup.EnsureApplied();
            // Multisampling smooths every shape's edges where the driver offers it; without it Raylib opens the window plain.
            Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.Msaa4xHint | (resizable ? Rl.ConfigFlags.ResizableWindow : 0));
            Rl.Raylib.InitWindow(width, height, title);
        }
        if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException($"The window could not be opened ({width}x{height}); is a display available?");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        _buttonLog = X11ButtonLog.TryInstall();
        IsOpen = true;
        _lastWidth = width;
        _lastHeight = height;
    }

    public void Close()
    {
        if (!IsOpen) return;
        Rl.Raylib.CloseWindow();
        _buttonLog = null;
        IsOpen = false;
    }

    public void PollEvents()
    {
        if (!IsOpen) return;
        Input.BeginFrame();
        Input.PointerPosition = Rl.Raylib.GetMousePosition();
        Input.MouseWheel = Rl.Raylib.GetMouseWheelMoveV();
        if (_buttonLog is not null) _buttonLog.Apply(Input);
        else
        {
            // Without the X log a press and release between two frames is lost: Raylib compares states only.
            foreach (var (raylib, engine) in MouseButtons)
                Input.SetButton(engine, Rl.Raylib.IsMouseButtonDown(raylib), Rl.Raylib.IsMouseButtonPressed(raylib), Rl.Raylib.IsMouseButtonReleased(raylib));
        }
        for (var key = Rl.Raylib.GetKeyPressed(); key != 0; key = Rl.Raylib.GetKeyPressed())
        {
            var code = RaylibKeyMap.ToKeyCode((Rl.KeyboardKey)key);
            if (code != KeyCode.None) Input.AddKeyPressed(code);
        }
        foreach (var (raylib, engine) in RaylibKeyMap.All) Input.SetKeyHeld(engine, Rl.Raylib.IsKeyDown(raylib));
        _typed.Clear();
        for (var codepoint = Rl.Raylib.GetCharPressed(); codepoint != 0; codepoint = Rl.Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune)) _typed.Append(rune.ToString());
        }
        Input.TextTyped = _typed.ToString();

        var width = Rl.Raylib.GetScreenWidth();
        var height = Rl.Raylib.GetScreenHeight();
        if (width != _lastWidth || height != _lastHeight)
        {
            _lastWidth = width;
            _lastHeight = height;
            SizeChanged?.Invoke(width, height);
        }
    }
}
