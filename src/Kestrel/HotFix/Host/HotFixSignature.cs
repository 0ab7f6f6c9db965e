using System.Security.Cryptography;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The detached signature of the hot-fix assembly: ECDSA P-256 over the SHA-256 of the plain assembly, stored as the
/// Base64 text of its 64-byte (r, s) form in the text asset "HotUpdateScripts.sig" beside "HotUpdateScripts.bytes".
/// The content tool signs; the loader verifies before it loads. Thread-safe.
/// </summary>
public static class HotFixSignature
{
    /// <summary>Name of the signature's text asset in the assembly's folder.</summary>
    public const string AssetName = "HotUpdateScripts.sig";

    private const int BlockSize = 16;

    /// <summary>The Base64 signature text of <paramref name="plainAssembly"/> under <paramref name="privateKey"/>.</summary>
    public static string Sign(ReadOnlySpan<byte> plainAssembly, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        RequireP256(privateKey);
        return Convert.ToBase64String(privateKey.SignData(plainAssembly, HashAlgorithmName.SHA256));
    }

    /// <summary>The key of a Base64 SubjectPublicKeyInfo text, or null with <paramref name="error"/> saying why (not
    /// Base64, not a public key, not P-256). The caller disposes the key.</summary>
    public static ECDsa? ImportPublicKey(string? base64, out string? error)
    {
        byte[] der;
        try
        {
            der = Convert.FromBase64String(base64 ?? "");
        }
        catch (FormatException)
        {
            error = "is not Base64 text";
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out _);
            RequireP256(key);
            error = null;
            return key;
        }
        catch (CryptographicException exception)
        {
            key.Dispose();
            error = "is not an ECDSA P-256 public key (" + exception.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Checks the signature of the assembly that <paramref name="stored"/> holds encrypted under
    /// <paramref name="assemblyKey"/>, decrypting it as the loader's stream does. Throws
    /// <see cref="InvalidDataException"/> naming what is wrong when the signature does not hold.
    /// </summary>
    public static void Verify(byte[] stored, string assemblyKey, string? signatureText, string publicKey)
    {
        ArgumentNullException.ThrowIfNull(stored);
        RequireWholeBlocks(stored.Length);
        using var plain = new KStream(stored, assemblyKey);
        var decrypted = new byte[stored.Length];
        plain.ReadExactly(decrypted);
        VerifyDecrypted(decrypted, signatureText, publicKey);
    }

    /// <summary>
    /// Checks the signature over an assembly already decrypted, its PKCS#7 padding still on, as the loader's stream
    /// reads it; so the loader checks the very bytes it loads, decrypted once. Throws
    /// <see cref="InvalidDataException"/> naming what is wrong when the signature does not hold.
    /// </summary>
    public static void VerifyDecrypted(ReadOnlySpan<byte> decrypted, string? signatureText, string publicKey)
    {
        if (!Verifies(Unpadded(decrypted), signatureText, publicKey, AssetName))
            throw new InvalidDataException($"{AssetName} does not match the hot-fix assembly: it was not signed with the build's key, or the assembly was changed.");
    }

    /// <summary>
    /// Whether <paramref name="signatureText"/> is a signature made by <see cref="Sign"/> of <paramref name="data"/>
    /// under the private half of <paramref name="publicKey"/>, the build's key, which signs whatever the content tool
    /// signs. Throws <see cref="InvalidDataException"/> when the key is unusable or the text (named
    /// <paramref name="signatureName"/>) is not Base64.
    /// </summary>
    public static bool Verifies(ReadOnlySpan<byte> data, string? signatureText, string publicKey, string signatureName)
    {
        using var key = ImportPublicKey(publicKey, out var keyError)
            ?? throw new InvalidDataException($"The hot-fix public key of the build settings {keyError}.");
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String((signatureText ?? "").Trim());
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{signatureName} is not Base64 text.");
        }
        return key.VerifyHash(SHA256.HashData(data), signature);
    }

    // The plain assembly: every decrypted byte but the PKCS#7 padding, which is checked on the way.
    private static ReadOnlySpan<byte> Unpadded(ReadOnlySpan<byte> decrypted)
    {
        RequireWholeBlocks(decrypted.Length);
        var padding = decrypted[^1];
        if (padding is 0 or > BlockSize || decrypted[^padding..].ContainsAnyExcept(padding))
            throw new InvalidDataException("The hot-fix assembly does not decrypt under the assembly key (its padding is not PKCS#7).");
        return decrypted[..^padding];
    }

    private static void RequireWholeBlocks(int length)
    {
        if (length == 0 || length % BlockSize != 0)
            throw new InvalidDataException($"The hot-fix assembly is {length} bytes, not whole {BlockSize}-byte blocks.");
    }

    private static void RequireP256(ECDsa key)
    {
        var curve = key.ExportParameters(includePrivateParameters: false).Curve;
        if (curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            throw new CryptographicException($"the curve is {curve.Oid?.FriendlyName ?? curve.Oid?.Value ?? "unnamed"}, not P-256");
    }
}
