using System.Security.Cryptography;
using Kestrel.HotFix.Host;

namespace Kestrel.Update;

/// <summary>
/// The detached signature of a server's version file: ECDSA P-256 over the SHA-256 of the file's bytes, as Base64 text
/// in a file of the version file's name followed by <see cref="Suffix"/>, beside it. The content tool signs it with the
/// key that signs the hot-fix assembly, so someone who controls the content server cannot list bundles of their own;
/// the version file's format stays as it was. Thread-safe.
/// </summary>
public static class VersionFileSignature
{
    /// <summary>What the signature file's name adds to the version file's.</summary>
    public const string Suffix = ".sig";

    /// <summary>A signature text is 88 characters; anything much longer is not one, and is not read.</summary>
    public const int MaxFileBytes = 1024;

    /// <summary>The signature text of <paramref name="versionFile"/> under <paramref name="privateKey"/>.</summary>
    public static string Sign(ReadOnlySpan<byte> versionFile, ECDsa privateKey) => HotFixSignature.Sign(versionFile, privateKey);

    /// <summary>
    /// Null when the signature file <paramref name="signatureFile"/> signs the version file <paramref name="versionFile"/>
    /// under <paramref name="publicKey"/>; otherwise why not, naming <paramref name="source"/> (where the file came from).
    /// </summary>
    public static string? Check(string versionFile, string signatureFile, string publicKey, string source)
    {
        if (!File.Exists(signatureFile)) return $"The version file {source} has no signature.";
        if (new FileInfo(signatureFile).Length > MaxFileBytes) return $"The signature of the version file {source} is no signature: over {MaxFileBytes} bytes.";
        try
        {
            return HotFixSignature.Verifies(File.ReadAllBytes(versionFile), File.ReadAllText(signatureFile), publicKey, source + Suffix)
                ? null
                : $"The version file {source} does not match its signature: it was not signed with the build's key, or it was changed.";
        }
        catch (InvalidDataException exception)
        {
            return $"The version file {source} cannot be checked: {exception.Message}";
        }
    }
}
