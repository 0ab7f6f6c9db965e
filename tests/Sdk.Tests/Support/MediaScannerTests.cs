/*
 * Scans image files through the Android bridge, as a game would, and checks the index that the
 * scanner keeps in the same folder. Each test works in a temporary folder of its own, and
 * MediaIndex.Read gives back the entries to compare.
 */
using Engine;
using Sdk.Support;

namespace Sdk.Tests.Support;

public sealed class MediaScannerTests : IDisposable
{
    /// <summary>
    /// PNG content that the test stores under a .jpg name, so image/png can only come from looking
    /// at the bytes. It is 12 bytes long.
    /// </summary>
    private static readonly byte[] PngHead = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-gallery-").FullName;

    public MediaScannerTests() => SupportStandIns.Register(new SupportOptions());

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_scanned_screenshot_is_listed_once_with_its_real_type()
    {
        var shot = Path.Combine(_folder, "ar_2024_130_9_5_7.jpg");
        File.WriteAllBytes(shot, PngHead);
        Scan(shot);
        // Writes the same path again at 24 bytes: the second scan has to replace the entry with
        // the new length, not add another.
        File.WriteAllBytes(shot, [.. PngHead, .. PngHead]);

        Scan(shot);

        var entry = Assert.Single(MediaIndex.Read(_folder));
        Assert.Equal(("ar_2024_130_9_5_7.jpg", 2L * PngHead.Length, "image/png"), (entry.Name, entry.Length, entry.MimeType));
        // A temporary file left beside the index would mean that saving it was not completed.
        Assert.False(File.Exists(Path.Combine(_folder, MediaIndex.FileName + ".tmp")));
    }

    [Fact]
    public void A_missing_file_is_skipped()
    {
        Scan(Path.Combine(_folder, "gone.jpg"));

        Assert.Empty(MediaIndex.Read(_folder));
        Assert.False(File.Exists(Path.Combine(_folder, MediaIndex.FileName)));
    }

    /// <summary>
    /// The rows are JSON that breaks off, a null list, and an entry that has a length but no name.
    /// </summary>
    [Theory]
    [InlineData("{ \"files\": ")]
    [InlineData("{ \"files\": null }")]
    [InlineData("{ \"files\": [ { \"length\": 3 } ] }")]
    public void An_unreadable_index_fails_naming_it_and_is_left_as_it_was(string contents)
    {
        var index = Path.Combine(_folder, MediaIndex.FileName);
        File.WriteAllText(index, contents);
        var shot = Path.Combine(_folder, "ar.jpg");
        // The image has to exist, since a missing file is skipped and would not produce the
        // expected error.
        File.WriteAllBytes(shot, [0xFF, 0xD8, 0xFF, 0xE0]);

        var error = Assert.Throws<AndroidBridgeException>(() => Scan(shot));

        Assert.Contains(index, error.Message);
        Assert.Equal(contents, File.ReadAllText(index));
    }

    // As the AR screenshot does it: a connection for the activity, then the static scan of one path.
    private static void Scan(string path)
    {
        var activity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity");
        _ = new AndroidObject(SupportStandIns.MediaScannerConnectionClass, activity, null);
        new AndroidClass(SupportStandIns.MediaScannerConnectionClass).CallStatic("scanFile", activity, new[] { path }, null, null);
    }
}
