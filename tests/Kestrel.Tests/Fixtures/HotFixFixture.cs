using HotFixCompilation;
using Kestrel.HotFix.Host;
using ScriptRuntime;

namespace Kestrel.Tests.Fixtures;

/// <summary>Small hot-fix assemblies compiled in the test against the host assemblies and read into new domains.</summary>
public static class HotFixFixture
{
    public const string AssemblyName = "HotFixFixture";

    public static HotFixImage Compile(string source) =>
        HotFixCompiler.Compile(AssemblyName, [new HotFixSource("Fixture.cs", source)], HotFixAssembly.HostAssemblies);

    /// <summary>A new domain over the compiled source, with the program's cross-binding adaptors registered unless told
    /// otherwise; the image runs on first use.</summary>
    public static ScriptAppDomain Load(string source, bool withAdaptors = true)
    {
        var domain = new ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(Compile(source).Assembly));
        if (withAdaptors) RegisterCrossBindingAdaptorHelper.HelperRegister(domain);
        return domain;
    }
}
