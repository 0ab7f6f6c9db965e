using System.Security.Cryptography;
using HotFixCompilation;
using Kestrel.HotFix.Host;

namespace HotFix.Bench.Sides;

/// <summary>
/// The measured hot-fix images, built once by the runner into a folder that every side's process reads, so all sides
/// measure the very same bytes: a large image plain, encrypted and signed, and the Fibonacci image.
/// </summary>
internal sealed record BenchImages(byte[] Plain, byte[] Encrypted, string Signature, string PublicKey, byte[] Fibonacci)
{
    /// <summary>The assembly key the large image is encrypted under.</summary>
    public const string Key = "Bq7!xMz2Lw#Kc9Tn";

    /// <summary>Classes of the large image: about 430 KiB, the size of a real game's hot-fix assembly.</summary>
    public const int LargeImageClasses = 1500;

    private const string PlainFile = "large.dll";
    private const string EncryptedFile = "large.bytes";
    private const string SignatureFile = "large.sig";
    private const string PublicKeyFile = "public.key";
    private const string FibonacciFile = "fibonacci.dll";

    public static BenchImages Build(string folder)
    {
        var plain = HotFixCompiler.Compile(HotFixAssembly.Name,
            [new HotFixSource("Generated.cs", LargeImage.Source(LargeImageClasses))], HotFixAssembly.HostAssemblies).Assembly;
        using var signingKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var images = new BenchImages(
            plain,
            CryptoHelper.AesEncrypt(plain, Key)!,
            HotFixSignature.Sign(plain, signingKey),
            Convert.ToBase64String(signingKey.ExportSubjectPublicKeyInfo()),
            HotFixCompiler.Compile(HotFixAssembly.Name,
                [new HotFixSource("Fibonacci.cs", Sides.Fibonacci.HotFixSource)], HotFixAssembly.HostAssemblies).Assembly);
        File.WriteAllBytes(Path.Combine(folder, PlainFile), images.Plain);
        File.WriteAllBytes(Path.Combine(folder, EncryptedFile), images.Encrypted);
        File.WriteAllText(Path.Combine(folder, SignatureFile), images.Signature);
        File.WriteAllText(Path.Combine(folder, PublicKeyFile), images.PublicKey);
        File.WriteAllBytes(Path.Combine(folder, FibonacciFile), images.Fibonacci);
        return images;
    }

    public static BenchImages Read(string folder) => new(
        File.ReadAllBytes(Path.Combine(folder, PlainFile)),
        File.ReadAllBytes(Path.Combine(folder, EncryptedFile)),
        File.ReadAllText(Path.Combine(folder, SignatureFile)),
        File.ReadAllText(Path.Combine(folder, PublicKeyFile)),
        File.ReadAllBytes(Path.Combine(folder, FibonacciFile)));
}
