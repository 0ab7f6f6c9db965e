namespace Engine;

/// <summary>Facts about the screen the game draws on, refreshed each frame from the window. Main thread only.</summary>
public static class Screen
{
    private const float DesktopDpi = 96;

    public static int Width { get; private set; }

    public static int Height { get; private set; }

    /// <summary>The part of the screen clear of notches and status bars, origin at the bottom-left, y up.</summary>
    public static Rect SafeArea { get; private set; }

    /// <summary>Pixels per inch.</summary>
    public static float Dpi { get; private set; } = DesktopDpi;

    /// <summary>Takes the window's size, density and top inset; the frame loop calls it once per frame after <see cref="IWindowBackend.PollEvents"/>.</summary>
    internal static void Update(IWindowBackend window)
    {
        Width = window.Width;
        Height = window.Height;
        Dpi = window.Dpi;
        var inset = Math.Clamp(window.TopInset, 0, Height);
        SafeArea = new Rect(0, 0, Width, Height - inset);
    }

    internal static void Reset()
    {
        Width = Height = 0;
        SafeArea = default;
        Dpi = DesktopDpi;
    }
}
