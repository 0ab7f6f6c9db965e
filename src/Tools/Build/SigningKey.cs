using System.Security.Cryptography;
using Kestrel.HotFix.Host;

namespace Tools.Build;

/// <summary>The build's signing key: the ECDSA P-256 private key that signs the hot-fix assembly and the version files.</summary>
public static class SigningKey
{
    /// <summary>The key of a PEM file; the caller disposes it.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file holds no ECDSA P-256 private key.</exception>
    public static ECDsa Read(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException($"The hot-fix signing key {file} does not exist.");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(file));
            // Signing with a key of another curve would only fail in the player; say so here.
            HotFixSignature.Sign([], key);
            return key;
        }
        catch (Exception exception) when (exception is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"{file}: not an ECDSA P-256 private key in PEM form ({exception.Message}).", exception);
        }
    }
}
