using System.Security.Cryptography;
using HotFixCompilation;
using Kestrel.HotFix.Host;

namespace Tools.Build;

/// <summary>
/// The content's hot-fix step: compiles a scripts folder into HotUpdateScripts.dll (+ .pdb) against the host
/// assemblies, encrypts it under the assembly key as "HotUpdateScripts.bytes" and signs the plain assembly into
/// "HotUpdateScripts.sig". Bad input (no sources, a compile error, an unusable key) stops with a message naming it.
/// </summary>
public static class HotFixBuild
{
    /// <summary>Where the assembly's two assets go in the content, under "Assets/HotUpdateResources".</summary>
    public const string ContentFolder = "Dll";

    /// <summary>Compiles, encrypts and signs the scripts of <paramref name="scriptsFolder"/>: every .cs file below it
    /// but those under bin/ and obj/, and the messages protoc generates from the .proto files there
    /// (<paramref name="protocFolder"/> holds protoc, beside the tool by default).</summary>
    /// <exception cref="HotFixCompileException">The sources do not compile; the message lists file:line errors.</exception>
    /// <exception cref="InvalidDataException">No sources, .proto files protoc refuses, or an assembly key that cannot be used.</exception>
    /// <exception cref="FileNotFoundException">There are .proto files but no protoc.</exception>
    public static HotFixAssets Build(string scriptsFolder, string assemblyKey, ECDsa signingKey, string? protocFolder = null)
    {
        if (!Directory.Exists(scriptsFolder))
            throw new DirectoryNotFoundException($"The hot-fix scripts folder {scriptsFolder} does not exist.");
        var sources = SourceFiles(scriptsFolder, "*.cs")
            .Select(file => new HotFixSource(Path.GetFullPath(file), File.ReadAllText(file)))
            .ToList();
        if (sources.Count == 0) throw new InvalidDataException($"The hot-fix scripts folder {scriptsFolder} holds no .cs file.");
        // Message classes come from the .proto files, generated afresh for every build.
        var protos = SourceFiles(scriptsFolder, "*.proto").ToArray();
        if (protos.Length > 0) sources.AddRange(Protoc.Generate(scriptsFolder, protos, protocFolder));

        var image = HotFixCompiler.Compile(HotFixAssembly.Name, sources, HotFixAssembly.HostAssemblies);
        var encrypted = CryptoHelper.AesEncrypt(image.Assembly, assemblyKey)
            ?? throw new InvalidDataException($"The assembly key is no AES key: it must be 16, 24 or 32 bytes of UTF-8, not {System.Text.Encoding.UTF8.GetByteCount(assemblyKey)}.");
        return new HotFixAssets(image, encrypted, HotFixSignature.Sign(image.Assembly, signingKey));
    }

    private static IEnumerable<string> SourceFiles(string scriptsFolder, string pattern) =>
        Directory.EnumerateFiles(scriptsFolder, pattern, SearchOption.AllDirectories)
            .Where(file => !Path.GetRelativePath(scriptsFolder, file).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);
}
