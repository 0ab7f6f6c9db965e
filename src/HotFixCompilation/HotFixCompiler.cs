using System.Runtime.InteropServices;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;

namespace HotFixCompilation;

/// <summary>
/// Compiles hot-fix C# sources to an assembly with portable-PDB symbols, against the given host assemblies and the
/// framework assemblies of the running runtime. The host assemblies are referenced, never embedded.
/// </summary>
public static class HotFixCompiler
{
    /// <summary>
    /// Compiles <paramref name="sources"/> into the assembly <paramref name="assemblyName"/>; debug builds keep every
    /// frame and line for stack traces. Throws <see cref="HotFixCompileException"/> listing the errors.
    /// </summary>
    public static HotFixImage Compile(string assemblyName, IEnumerable<HotFixSource> sources,
        IEnumerable<string> hostAssemblies, bool debug = false)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = sources.Select(source =>
            CSharpSyntaxTree.ParseText(source.Text, parse, source.Path, Encoding.UTF8)).ToArray();
        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
            optimizationLevel: debug ? OptimizationLevel.Debug : OptimizationLevel.Release,
            nullableContextOptions: NullableContextOptions.Enable);
        var compilation = CSharpCompilation.Create(assemblyName, trees, References(hostAssemblies), options);

        using var image = new MemoryStream();
        using var symbols = new MemoryStream();
        var result = compilation.Emit(image, symbols, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        if (!result.Success)
        {
            var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString());
            throw new HotFixCompileException(
                $"The hot-fix assembly {assemblyName} does not compile:\n" + string.Join("\n", errors));
        }
        return new HotFixImage(image.ToArray(), symbols.ToArray());
    }

    private static IEnumerable<MetadataReference> References(IEnumerable<string> hostAssemblies)
    {
        // The framework's own entries of the trusted platform list: the application's assemblies come only
        // from the host list, so the hot-fix code sees exactly what it is given.
        var frameworkFolder = RuntimeEnvironment.GetRuntimeDirectory();
        var trusted = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(path => path.StartsWith(frameworkFolder, StringComparison.Ordinal));
        var hosts = hostAssemblies.Select(Path.GetFullPath).ToArray();
        var hostNames = hosts.Select(Path.GetFileName).ToHashSet(StringComparer.OrdinalIgnoreCase);
        return trusted.Where(path => !hostNames.Contains(Path.GetFileName(path)))
            .Concat(hosts)
            .Distinct(StringComparer.Ordinal)
            .Select(path => MetadataReference.CreateFromFile(path));
    }
}
