using System.Security.Cryptography;
using System.Text;

namespace Kestrel.HotFix.Host;

/// <summary>
/// AES with 128-bit blocks in ECB mode (no initialisation vector) over bytes and Base64 texts. The key is a text whose
/// UTF-8 bytes are the AES key (16, 24 or 32 bytes). Thread-safe. No operation throws: a failure (bad key, bad
/// padding, bad Base64, missing input) is logged with <see cref="Log.PrintError"/> and the result is null.
/// </summary>
public static class CryptoHelper
{
    // Creating an Aes object and expanding its key costs more than encrypting a few blocks, so each thread keeps the
    // last one it used. The cache is invisible to callers.
    [ThreadStatic] private static Aes? _cachedAes;
    [ThreadStatic] private static string? _cachedKey;

    /// <summary>Encrypts with PKCS#7 padding; a whole padding block is added to input of whole blocks.</summary>
    public static byte[]? AesEncrypt(byte[]? toEncryptArray, string? Key) =>
        Run(Key, aes => aes.EncryptEcb(Required(toEncryptArray, "input"), PaddingMode.PKCS7));

    /// <summary>Decrypts and removes PKCS#7 padding.</summary>
    public static byte[]? AesDecrypt(byte[]? toDecryptArray, string? Key) =>
        Run(Key, aes => aes.DecryptEcb(Required(toDecryptArray, "input"), PaddingMode.PKCS7));

    /// <summary>Encrypts without padding; the input must be whole 16-byte blocks.</summary>
    public static byte[]? AesEncryptWithNoPadding(byte[]? toEncryptArray, string? Key) =>
        Run(Key, aes => aes.EncryptEcb(Required(toEncryptArray, "input"), PaddingMode.None));

    /// <summary>Decrypts without removing padding; the input must be whole 16-byte blocks.</summary>
    public static byte[]? AesDecryptWithNoPadding(byte[]? toDecryptArray, string? Key) =>
        Run(Key, aes => aes.DecryptEcb(Required(toDecryptArray, "input"), PaddingMode.None));

    /// <summary>Base64 text (standard alphabet, "=" padding, no line breaks) of the PKCS#7 encryption of the UTF-8
    /// bytes of <paramref name="value"/>.</summary>
    public static string? EncryptStr(string? value, string? key) =>
        Run(key, aes => Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(Required(value, "input")), PaddingMode.PKCS7)));

    /// <summary>The UTF-8 text of the PKCS#7 decryption of the Base64 text <paramref name="value"/>.</summary>
    public static string? DecryptStr(string? value, string? key) =>
        Run(key, aes => Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(Required(value, "input")), PaddingMode.PKCS7)));

    /// <summary>A reusable decryptor without padding: whole 16-byte blocks in, as many bytes out, block by block. One
    /// call over many blocks costs a fraction of <see cref="AesDecryptWithNoPadding"/> per block. Not thread-safe.</summary>
    internal static ICryptoTransform? AesDecryptorWithNoPadding(string? Key) =>
        Guarded(Key, key =>
        {
            using var aes = Aes.Create();
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.None;
            return aes.CreateDecryptor(Encoding.UTF8.GetBytes(key), null);
        });

    private static T? Guarded<T>(string? key, Func<string, T> operation) where T : class
    {
        try
        {
            return operation(Required(key, "key"));
        }
        // Callers treat null as no result; the log keeps the reason.
        catch (Exception exception)
        {
            Log.PrintError(exception.Message);
            return null;
        }
    }

    private static T? Run<T>(string? key, Func<Aes, T> operation) where T : class =>
        Guarded(key, text => operation(AesFor(text)));

    private static Aes AesFor(string key)
    {
        if (_cachedAes is not null && _cachedKey == key) return _cachedAes;
        var aes = _cachedAes ?? Aes.Create();
        _cachedKey = null;
        // The setter refuses a key of any length but 16, 24 or 32 bytes.
        aes.Key = Encoding.UTF8.GetBytes(key);
        _cachedAes = aes;
        _cachedKey = key;
        return aes;
    }

    private static T Required<T>(T? value, string what) where T : class =>
        value ?? throw new ArgumentNullException(what, $"The {what} is missing.");
}
