using System.Security.Cryptography;
using HotFixCompilation;
using Kestrel.HotFix.Host;

namespace HotFix.Bench.Sides;

/// <summary>
/// The large hot-fix image, plain, encrypted and signed, built once by the parent into the load case's folder that
/// every side's process reads, so all sides load the very same bytes.
/// </summary>
internal sealed record LoadImages(byte[] Plain, byte[] Encrypted, string Signature, string PublicKey)
{
    /// <summary>The assembly key the large image is encrypted under.</summary>
    public const string Key = "Bq7!xMz2Lw#Kc9Tn";

    /// <summary>Classes of the large image: about 430 KiB, the size of a real game's hot-fix assembly.</summary>
    public const int Classes = 1500;

    private const string PlainFile = "large.dll";
    private const string EncryptedFile = "large.bytes";
    private const string SignatureFile = "large.sig";
    private const string PublicKeyFile = "public.key";

    public static LoadImages Build(string folder)
    {
        var plain = HotFixCompiler.Compile(HotFixAssembly.Name,
            [new HotFixSource("Generated.cs", LargeImage.Source(Classes))], HotFixAssembly.HostAssemblies).Assembly;
        using var signingKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var images = new LoadImages(
            plain,
            CryptoHelper.AesEncrypt(plain, Key)!,
            HotFixSignature.Sign(plain, signingKey),
            Convert.ToBase64String(signingKey.ExportSubjectPublicKeyInfo()));
        File.WriteAllBytes(Path.Combine(folder, PlainFile), images.Plain);
        File.WriteAllBytes(Path.Combine(folder, EncryptedFile), images.Encrypted);
        File.WriteAllText(Path.Combine(folder, SignatureFile), images.Signature);
        File.WriteAllText(Path.Combine(folder, PublicKeyFile), images.PublicKey);
        return images;
    }

    public static LoadImages Read(string folder) => new(
        File.ReadAllBytes(Path.Combine(folder, PlainFile)),
        File.ReadAllBytes(Path.Combine(folder, EncryptedFile)),
        File.ReadAllText(Path.Combine(folder, SignatureFile)),
        File.ReadAllText(Path.Combine(folder, PublicKeyFile)));
}
