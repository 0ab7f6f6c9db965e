using System.Reflection;
using Bench.Harness;
using HotFixCompilation;
using Kestrel.HotFix.Host;
using ScriptRuntime;

namespace HotFix.Bench.Sides;

/// <summary>A recursive Fibonacci timed in the side's process: the hot-fix copy in the domain a release or a
/// development build makes (not collectible, collectible), or the host's copy.</summary>
internal static class FibonacciSide
{
    public const string Release = "hot-fix, release";
    public const string Host = "host";
    public const string Development = "hot-fix, development";

    private const string ImageFile = "fibonacci.dll";
    private const int N = 32;

    /// <summary>Compiles the hot-fix copy into the case's folder, once for all sides.</summary>
    public static void Prepare(string folder) =>
        File.WriteAllBytes(Path.Combine(folder, ImageFile), HotFixCompiler.Compile(HotFixAssembly.Name,
            [new HotFixSource("Fibonacci.cs", Fibonacci.HotFixSource)], HotFixAssembly.HostAssemblies).Assembly);

    public static BenchSide For(string side) => new(side, run => Measure(run, File.ReadAllBytes(Path.Combine(run.PreparedFolder, ImageFile)), side));

    private static void Measure(SideRun run, byte[] image, string side)
    {
        // The host's side loads the image too, so that every side's process holds the same.
        using var domain = new ScriptAppDomain(collectible: side == Development);
        domain.LoadAssembly(new MemoryStream(image));
        var hotFixOf = ((MethodInfo)domain.GetType("HotUpdateScripts.Fibonacci")!.GetMethod("Of", 1)!.ReflectionMethod)
            .CreateDelegate<Func<int, int>>();
        Func<int, int> of = side switch
        {
            Host => Fibonacci.Of,
            Release or Development => hotFixOf,
            _ => throw new ArgumentException($"No Fibonacci side is called {side}.", nameof(side)),
        };
        if (of(20) != Fibonacci.Of(20)) throw new InvalidOperationException("The hot-fix Fibonacci disagrees with the host's");

        run.Record(HotFixMetrics.Fibonacci, WarmTiming.MedianMilliseconds(of, N, N - 10));
    }
}
