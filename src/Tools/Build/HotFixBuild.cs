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

    /// <summary>Compiles, encrypts and signs the scripts of <paramref name="scriptsFolder"/> (every .cs file below it
    /// but those under bin/ and obj/).</summary>
    /// <exception cref="HotFixCompileException">The sources do not compile; the message lists file:line errors.</exception>
    /// <exception cref="InvalidDataException">No sources, or an assembly key that cannot be used.</exception>
    public static HotFixAssets Build(string scriptsFolder, string assemblyKey, ECDsa signingKey)
    {
        if (!Directory.Exists(scriptsFolder))
            throw new DirectoryNotFoundException($"The hot-fix scripts folder {scriptsFolder} does not exist.");
        var sources = Directory.EnumerateFiles(scriptsFolder, "*.cs", SearchOption.AllDirectories)
            .Where(file => !Path.GetRelativePath(scriptsFolder, file).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .Select(file => new HotFixSource(Path.GetFullPath(file), File.ReadAllText(file)))
            .ToArray();
        if (sources.Length == 0) throw new InvalidDataException($"The hot-fix scripts folder {scriptsFolder} holds no .cs file.");

        var image = HotFixCompiler.Compile(HotFixAssembly.Name, sources, HotFixAssembly.HostAssemblies);
        var encrypted = CryptoHelper.AesEncrypt(image.Assembly, assemblyKey)
            ?? throw new InvalidDataException($"The assembly key is no AES key: it must be 16, 24 or 32 bytes of UTF-8, not {System.Text.Encoding.UTF8.GetByteCount(assemblyKey)}.");
        return new HotFixAssets(image, encrypted, HotFixSignature.Sign(image.Assembly, signingKey));
    }
}
