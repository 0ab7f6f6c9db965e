using Engine;
using Facets;
using Kestrel.Update;

namespace Kestrel.Launcher.Windows;

/// <summary>UI-package loading and UI captures for the hot-fix code. Main thread only.</summary>
public static class UIUtil
{
    private const string ScreenShotFolder = "ScreenShot";
    private const string PngExtension = ".png";
    private const string AlphaChannelMark = "!a";

    /// <summary>Adds the UI package whose description is the built-in resource <paramref name="path"/>.</summary>
    public static void AddPackageFromAssets(string path) => UIPackage.AddPackage(path);

    /// <summary>Adds the UI package <paramref name="pkgName"/> (an asset path without extension, or a name the asset
    /// loader's search paths find) whose description and textures come from the asset loader.</summary>
    public static void AddPackage(string pkgName) => UIPackage.AddPackage(pkgName, LoadPackageResource);

    /// <summary>The UI toolkit's resource loader over the asset loader: the asset <paramref name="name"/> +
    /// <paramref name="extension"/> as <paramref name="type"/>, or null when the loader has none. The toolkit unloads
    /// what it got when the package is removed. Names holding "!a" (the toolkit's separate alpha-channel textures)
    /// give nothing: the content carries no such textures.</summary>
    public static object? LoadPackageResource(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        destroyMethod = DestroyMethod.Unload;
        if (name.Contains(AlphaChannelMark, StringComparison.Ordinal)) return null;
        var request = Assets.LoadAsset(name + extension, type);
        return request is { error: "" } ? request.asset : null;
    }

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
