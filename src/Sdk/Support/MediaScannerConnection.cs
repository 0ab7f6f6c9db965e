namespace Sdk.Support;

/// <summary>The desktop stand-in of the platform's media scanner: a scanned picture is listed in the media index of
/// its folder, which is what the gallery shows.</summary>
public sealed class MediaScannerConnection
{
    /// <summary>A connection for <paramref name="context"/>; the desktop scanner keeps no state per connection.</summary>
    public MediaScannerConnection(object context, object? client) => ArgumentNullException.ThrowIfNull(context);

    /// <summary>Indexes each file of <paramref name="paths"/> in its folder's media index. A file that does not exist
    /// is skipped, as the device's scanner skips it; an unreadable index fails with <see cref="InvalidDataException"/>
    /// and is left as it is. The MIME types and the callback are not used on the desktop.</summary>
    public static void scanFile(object context, string[] paths, string[]? mimeTypes, object? callback)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(paths);
        foreach (var path in paths) MediaIndex.Record(path);
    }
}
