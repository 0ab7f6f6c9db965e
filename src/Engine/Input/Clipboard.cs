namespace Engine;

/// <summary>
/// The system clipboard's text, through the window the input comes from. Without a window (a run with no screen) a
/// text kept in the process stands in, so copy and paste still pair up. Main thread only.
/// </summary>
public static class Clipboard
{
    private static string _detached = "";

    public static string Text
    {
        get => Input.Window is { } window ? window.ClipboardText : _detached;
        set
        {
            value ??= "";
            if (Input.Window is { } window) window.ClipboardText = value;
            else _detached = value;
        }
    }
}
