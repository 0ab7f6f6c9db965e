using Engine;
using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>UI-package loading and UI captures for the hot-fix code. Main thread only.</summary>
public static class UIUtil
{
    private const string ScreenShotFolder = "ScreenShot";
    private const string PngExtension = ".png";

    /// <summary>Adds the UI package whose description is the built-in resource <paramref name="path"/>.</summary>
    public static void AddPackageFromAssets(string path) => UIPackage.AddPackage(path);

    /// <summary>
    /// Renders <paramref name="obj"/> alone to "ScreenShot/[folder/]name.png" beside the application data folder,
    /// replacing an existing file. File-system errors reach the caller; without a graphics backend it throws.
    /// </summary>
    public static void ScreenGObject(GObject obj, string? folder, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var backend = Graphics.Backend
            ?? throw new InvalidOperationException("The engine runs without a graphics backend, so UI objects cannot be captured.");
        obj.InvalidateBatchingState();
        var png = ImageConversion.EncodeToPng(CaptureCamera.Capture(backend, obj));

        var parent = Directory.GetParent(Application.DataPath)?.FullName ?? Application.DataPath;
        var directory = Path.Combine(parent, ScreenShotFolder);
        if (!string.IsNullOrEmpty(folder)) directory = Path.Combine(directory, folder);
        Directory.CreateDirectory(directory);
        var file = Path.Combine(directory, name + PngExtension);
        var temporary = file + ".tmp";
        File.WriteAllBytes(temporary, png);
        File.Move(temporary, file, overwrite: true);
    }
}
