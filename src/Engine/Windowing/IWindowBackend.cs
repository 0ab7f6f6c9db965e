using System.Numerics;

namespace Engine;

/// <summary>
/// The window the player runs in, and the source of each frame's raw input. Sizes are pixels.
/// Main thread only; <see cref="SizeChanged"/> is raised from <see cref="PollEvents"/>.
/// </summary>
public interface IWindowBackend
{
    bool IsOpen { get; }

    /// <summary>True once the user asked to close the window (its close button).</summary>
    bool ShouldClose { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Top-left corner of the window's drawing area on the desktop, in desktop pixels.</summary>
    Vector2 ScreenPosition { get; }

    bool IsFocused { get; }

    /// <summary>Pixels per inch of the window's display.</summary>
    float Dpi { get; }

    /// <summary>Height of the strip at the top that content should avoid (a notch or status bar); 0 on desktop unless a setting says otherwise.</summary>
    float TopInset { get; set; }

    /// <summary>This frame's input, refreshed by <see cref="PollEvents"/>.</summary>
    WindowInput Input { get; }

    /// <summary>The system clipboard's text: empty when it holds none.</summary>
    string ClipboardText { get; set; }

    /// <summary>Raised with the new width and height when the window's size changed.</summary>
    event Action<int, int>? SizeChanged;

    void Open(int width, int height, string title, bool resizable);

    void Close();

    /// <summary>Collects the events since the last call into <see cref="Input"/> and the window state; call once per frame, before the frame's work.</summary>
    void PollEvents();
}
