using System.Security.Cryptography;
using HotFixCompilation;
using Kestrel.HotFix.Host;

namespace Kestrel.Tests.Fixtures;

/// <summary>Small hot-fix assemblies compiled once per run with the content tool's compiler, and a signing pair.</summary>
public static class HotFixImages
{
    /// <summary>An entry that counts its calls in <c>Program.Runs</c>.</summary>
    public static HotFixImage Counting => CountingImage.Value;

    /// <summary>An assembly without the entry class.</summary>
    public static HotFixImage WithoutEntry => WithoutEntryImage.Value;

    /// <summary>The key pair the tests sign with; its public half goes into the build settings.</summary>
    public static ECDsa SigningKey { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicKey { get; } = Convert.ToBase64String(SigningKey.ExportSubjectPublicKeyInfo());

    private static readonly Lazy<HotFixImage> CountingImage = new(() => Compile("""
        namespace HotUpdateScripts
        {
            public static class Program
            {
                public static int Runs;

                public static void RunGame() => Runs++;
            }
        }
        """));

    private static readonly Lazy<HotFixImage> WithoutEntryImage = new(() => Compile("""
        namespace HotUpdateScripts
        {
            public static class Game
            {
                public static void RunGame() => throw new System.InvalidOperationException("not the entry");
            }
        }
        """));

    private static HotFixImage Compile(string source) =>
        HotFixCompiler.Compile(HotFixAssembly.Name, [new HotFixSource("Program.cs", source)], HotFixAssembly.HostAssemblies, debug: true);
}
