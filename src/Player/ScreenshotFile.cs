using Engine;

namespace Player;

/// <summary>Saves what the graphics backend has drawn this frame as a PNG file, through a temporary file and a rename. Main thread only.</summary>
internal static class ScreenshotFile
{
    public static void Save(IGraphicsBackend graphics, string file)
    {
        var image = new Texture2D(graphics.Width, graphics.Height, graphics.ReadScreenPixels(), "screenshot");
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(file)}.tmp");
        File.WriteAllBytes(temporary, ImageConversion.EncodeToPng(image));
        File.Move(temporary, file, overwrite: true);
        EngineLog.Log($"Screenshot saved to {file}");
    }
}
