using System.IO.Compression;

namespace Engine;

/// <summary>
/// What a bundle's archive may claim about its contents. The claims are checked when the bundle opens, before anything
/// is allocated for them, and an asset's bytes are then read as they really come, never sized from the claim alone.
/// </summary>
public static class BundleLimits
{
    /// <summary>
    /// Largest asset a bundle may hold. The biggest assets a phone build carries (a music track, a packed data table,
    /// a 4096-pixel atlas) are tens of megabytes; 256 MiB leaves room for any of them and refuses what no phone holds.
    /// </summary>
    public const long MaxAssetBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Largest total of a bundle's expanded assets, and of an encrypted bundle's file, which is decrypted in memory.
    /// Loaded assets stay in memory until the bundle unloads, and 1 GiB is more than the game may take on a phone.
    /// </summary>
    public const long MaxExpandedBytes = 1024L * 1024 * 1024;

    /// <summary>
    /// Largest expansion of an asset over its compressed size. Text, scenes and data expand 3 to 20 times, pictures and
    /// sound hardly at all; DEFLATE can reach about 1000, which only a file built to blow up needs.
    /// </summary>
    public const int MaxCompressionRatio = 100;

    /// <summary>Size up to which an asset may expand any amount (a small, very regular text), since it costs nothing.</summary>
    public const long RatioFreeBytes = 1024 * 1024;

    /// <summary>Refuses an archive whose entries claim more than the limits allow, or more compressed bytes than it holds.</summary>
    internal static void Check(ZipArchive archive, long archiveBytes, string bundleName)
    {
        long total = 0;
        foreach (var entry in archive.Entries)
        {
            var name = entry.FullName;
            if (entry.Length < 0 || entry.CompressedLength < 0)
                throw Refused(bundleName, $"asset '{name}' claims a negative size");
            if (entry.CompressedLength > archiveBytes)
                throw Refused(bundleName, $"asset '{name}' claims {entry.CompressedLength} compressed bytes in an archive of {archiveBytes}");
            if (entry.Length > MaxAssetBytes)
                throw Refused(bundleName, $"asset '{name}' claims {entry.Length} bytes, more than {MaxAssetBytes}");
            if (entry.Length > RatioFreeBytes && entry.Length > entry.CompressedLength * MaxCompressionRatio)
                throw Refused(bundleName, $"asset '{name}' claims to expand from {entry.CompressedLength} to {entry.Length} bytes, more than {MaxCompressionRatio} times");
            total += entry.Length;
            if (total > MaxExpandedBytes)
                throw Refused(bundleName, $"its assets claim more than {MaxExpandedBytes} bytes in all");
        }
    }

    private static AssetBundleFormatException Refused(string bundleName, string problem) => new($"Bundle '{bundleName}': {problem}.");
}
