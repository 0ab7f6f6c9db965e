using System.Globalization;
using Engine;

namespace Player.Development;

/// <summary>
/// A development aid: F12 saves the frame being drawn as "frame-N.png" (N the frame count) under "screenshots" in the
/// persistent data folder, and the log names the file ("Screenshot saved to …"). Main thread only; call once per drawn frame.
/// </summary>
internal static class ScreenshotKey
{
    private const KeyCode Key = KeyCode.F12;
    private const string Folder = "screenshots";

    public static void AfterFrame(IGraphicsBackend graphics)
    {
        if (!Input.GetKeyDown(Key)) return;
        var name = "frame-" + Time.FrameCount.ToString(CultureInfo.InvariantCulture) + ".png";
        ScreenshotFile.Save(graphics, Path.Combine(Application.PersistentDataPath, Folder, name));
    }
}
