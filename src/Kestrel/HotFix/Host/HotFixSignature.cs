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
    private const int ReadChunk = 64 * 1024;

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
    /// <paramref name="assemblyKey"/>, decrypting it block by block as the loader's stream does. Throws
    /// <see cref="InvalidDataException"/> naming what is wrong when the signature does not hold.
    /// </summary>
    public static void Verify(byte[] stored, string assemblyKey, string? signatureText, string publicKey)
    {
        ArgumentNullException.ThrowIfNull(stored);
        using var key = ImportPublicKey(publicKey, out var keyError)
            ?? throw new InvalidDataException($"The hot-fix public key of the build settings {keyError}.");
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String((signatureText ?? "").Trim());
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{AssetName} is not Base64 text.");
        }
        var hash = PlainHash(stored, assemblyKey);
        if (!key.VerifyHash(hash, signature))
            throw new InvalidDataException($"{AssetName} does not match the hot-fix assembly: it was not signed with the build's key, or the assembly was changed.");
    }

    // The SHA-256 of the plain assembly: every decrypted byte but the PKCS#7 padding, which is checked on the way.
    private static byte[] PlainHash(byte[] stored, string assemblyKey)
    {
        if (stored.Length == 0 || stored.Length % BlockSize != 0)
            throw new InvalidDataException($"The hot-fix assembly is {stored.Length} bytes, not whole {BlockSize}-byte blocks.");
        using var plain = new KStream(stored, assemblyKey);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var chunk = new byte[ReadChunk];
        var beforeLastBlock = stored.Length - BlockSize;
        for (var done = 0; done < beforeLastBlock;)
        {
            var read = plain.Read(chunk, 0, Math.Min(chunk.Length, beforeLastBlock - done));
            hash.AppendData(chunk, 0, read);
            done += read;
        }
        var last = new byte[BlockSize];
        plain.ReadExactly(last);
        var padding = last[^1];
        if (padding is 0 or > BlockSize || last.AsSpan(BlockSize - padding).ContainsAnyExcept(padding))
            throw new InvalidDataException("The hot-fix assembly does not decrypt under the assembly key (its padding is not PKCS#7).");
        hash.AppendData(last, 0, BlockSize - padding);
        return hash.GetHashAndReset();
    }

    private static void RequireP256(ECDsa key)
    {
        var curve = key.ExportParameters(includePrivateParameters: false).Curve;
        if (curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            throw new CryptographicException($"the curve is {curve.Oid?.FriendlyName ?? curve.Oid?.Value ?? "unnamed"}, not P-256");
    }
}
