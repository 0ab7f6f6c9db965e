using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// The encrypted form of a bundle: the magic "KSTBNDL1", a 16-byte initialisation vector, then the ZIP archive
/// encrypted with AES-CBC and PKCS#7 padding under the bundle key (a text whose UTF-8 bytes are 16, 24 or 32 long).
/// </summary>
internal static class BundleCipher
{
    public static ReadOnlySpan<byte> Magic => "KSTBNDL1"u8;

    private const int IvLength = 16;

    public static bool IsEncrypted(ReadOnlySpan<byte> head) => head.StartsWith(Magic);

    public static int HeaderLength => Magic.Length + IvLength;

    public static byte[] Encrypt(byte[] archive, string key)
    {
        using var aes = Create(key);
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        var cipher = aes.EncryptCbc(archive, iv, PaddingMode.PKCS7);
        return [.. Magic, .. iv, .. cipher];
    }

    public static byte[] Decrypt(ReadOnlySpan<byte> bundle, string? key, string bundleName)
    {
        if (key is null) throw new AssetBundleFormatException($"Bundle '{bundleName}' is encrypted and no bundle key is set.");
        if (bundle.Length < HeaderLength) throw new AssetBundleFormatException($"Bundle '{bundleName}' is cut short.");
        using var aes = Create(key);
        byte[] archive;
        try
        {
            archive = aes.DecryptCbc(bundle[HeaderLength..], bundle.Slice(Magic.Length, IvLength), PaddingMode.PKCS7);
        }
        catch (CryptographicException exception)
        {
            throw WrongKey(bundleName, exception);
        }
        // A wrong key still passes the padding check about once in 256 tries; what it yields is no ZIP archive.
        if (!archive.AsSpan().StartsWith(ZipLocalHeader) && !archive.AsSpan().StartsWith(ZipEmptyArchive)) throw WrongKey(bundleName, null);
        return archive;
    }

    private static ReadOnlySpan<byte> ZipLocalHeader => "PK\u0003\u0004"u8;

    private static ReadOnlySpan<byte> ZipEmptyArchive => "PK\u0005\u0006"u8;

    private static AssetBundleFormatException WrongKey(string bundleName, Exception? inner) =>
        new($"Bundle '{bundleName}' does not decrypt with the bundle key.", inner);

    private static Aes Create(string key)
    {
        var bytes = Encoding.UTF8.GetBytes(key);
        var aes = Aes.Create();
        if (!aes.ValidKeySize(bytes.Length * 8))
        {
            aes.Dispose();
            throw new AssetBundleFormatException($"The bundle key must be 16, 24 or 32 bytes of UTF-8, not {bytes.Length}.");
        }
        aes.Key = bytes;
        return aes;
    }
}
