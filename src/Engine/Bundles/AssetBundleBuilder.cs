using System.IO.Compression;

namespace Engine;

/// <summary>Writes bundle files: a ZIP archive of assets by file name, encrypted with the bundle key when one is given.</summary>
public static class AssetBundleBuilder
{
    /// <summary>The bundle bytes for the assets; names must be plain file names, each once.</summary>
    public static byte[] Build(IEnumerable<(string FileName, byte[] Data)> assets, string? key = null)
    {
        using var archive = new MemoryStream();
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Create, leaveOpen: true))
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (fileName, data) in assets)
            {
                if (!AssetBundle.IsPlainFileName(fileName)) throw new ArgumentException($"Bundle asset name '{fileName}' is not a plain file name.");
                if (!names.Add(fileName)) throw new ArgumentException($"Bundle asset '{fileName}' is given twice.");
                using var entry = zip.CreateEntry(fileName, CompressionLevel.Optimal).Open();
                entry.Write(data);
            }
        }
        var bytes = archive.ToArray();
        return key is null ? bytes : BundleCipher.Encrypt(bytes, key);
    }
}
