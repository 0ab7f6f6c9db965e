using System.Diagnostics;
using System.Reflection;
using HotFix.Bench.Runner;
using ScriptRuntime;

namespace HotFix.Bench.Sides;

/// <summary>A recursive Fibonacci timed in this process: the host's copy, or the hot-fix copy in the domain a release
/// or a development build makes (not collectible, collectible).</summary>
internal static class FibonacciSide
{
    public const string Host = "host";
    public const string Release = "release";
    public const string Development = "development";

    private const int N = 32;
    private const double WarmUpSeconds = 2;
    private const int TimedRuns = 15;

    public static void Measure(BenchImages images, string side)
    {
        using var domain = new ScriptAppDomain(collectible: side == Development);
        domain.LoadAssembly(new MemoryStream(images.Fibonacci));
        var hotFixOf = ((MethodInfo)domain.GetType("HotUpdateScripts.Fibonacci")!.GetMethod("Of", 1)!.ReflectionMethod)
            .CreateDelegate<Func<int, int>>();
        Func<int, int> of = side switch
        {
            Host => Fibonacci.Of,
            Release or Development => hotFixOf,
            _ => throw new ArgumentException($"No Fibonacci side is called {side}.", nameof(side)),
        };
        if (of(20) != Fibonacci.Of(20)) throw new InvalidOperationException("The hot-fix Fibonacci disagrees with the host's");

        // Until the JIT has tiered the code up, as far as it does for this kind of context.
        var warming = Stopwatch.StartNew();
        while (warming.Elapsed.TotalSeconds < WarmUpSeconds) GC.KeepAlive(of(N - 10));
        var run = Spread.Of(Enumerable.Range(0, TimedRuns).Select(_ =>
        {
            var watch = Stopwatch.StartNew();
            GC.KeepAlive(of(N));
            return watch.Elapsed.TotalSeconds;
        })).Median;
        FreshProcess.Report(("run", run));
    }
}
