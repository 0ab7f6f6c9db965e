using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using HotFixCompilation;

namespace ScriptRuntime.Tests.Fixtures;

/// <summary>Compiles hot-fix fixtures against this test assembly and loads them into new domains.</summary>
public static class HotFix
{
    public const string FileName = "Fixture.cs";

    public static HotFixImage Compile(string source, bool debug = false) =>
        HotFixCompiler.Compile("HotFixFixture", [new HotFixSource(FileName, source)],
            [typeof(HostLog).Assembly.Location, typeof(ScriptAppDomain).Assembly.Location], debug);

    public static ScriptAppDomain Load(string source, bool debug = false, bool withSymbols = false)
    {
        var image = Compile(source, debug);
        var domain = new ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(image.Assembly), withSymbols ? new MemoryStream(image.Symbols) : null);
        return domain;
    }

    /// <summary>A weak reference to the context that runs the object, with no strong one left on this frame.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static WeakReference ContextOf(object hotFixObject) =>
        new(AssemblyLoadContext.GetLoadContext(hotFixObject.GetType().Assembly));
}
