using System.Reflection;
using Bench.Harness;
using Engine;
using HotFixCompilation;
using Kestrel.HotFix.Host;
using Kestrel.HotFix.Host.ValueTypes;
using ScriptRuntime;

namespace HotFix.Bench.Sides;

/// <summary>
/// Small calls and integer-vector arithmetic timed in the side's process. Small calls: the hot-fix copy, whose small
/// method that calls another the rewrite keeps from inlining so that its frame shows in stack traces, against the
/// host's copy, which the JIT inlines whole. Integer vectors: the hot-fix copy with the binder registered before the code runs (its members
/// redirected directly) against the binder registered by running code (through the dispatch, one check per call).
/// </summary>
internal static class SmallCallsSide
{
    public const string HotFixCalls = "hot-fix, frames kept";
    public const string HostCalls = "host, inlined";
    public const string LateBinder = "binder registered by running code";
    public const string EarlyBinder = "binder registered before";

    private const string ImageFile = "small-calls.dll";
    private const int N = 20_000_000;

    /// <summary>Compiles the hot-fix copy into the case's folder, once for all sides.</summary>
    public static void Prepare(string folder) =>
        File.WriteAllBytes(Path.Combine(folder, ImageFile), HotFixCompiler.Compile(HotFixAssembly.Name,
            [new HotFixSource("Work.cs", SmallCalls.HotFixSource)], HotFixAssembly.HostAssemblies).Assembly);

    public static BenchSide For(string side) => new(side, run => Measure(run, File.ReadAllBytes(Path.Combine(run.PreparedFolder, ImageFile)), side));

    private static void Measure(SideRun run, byte[] image, string side)
    {
        // Every side's process loads the image and sets its domain up as the release build's loader does.
        using var domain = new ScriptAppDomain(collectible: false);
        domain.LoadAssembly(new MemoryStream(image));
        if (side == EarlyBinder) domain.RegisterValueTypeBinder(typeof(Vector2Int), new Vector2IntBinder());
        RegisterValueTypeBinderHelper.HelperRegister(domain);
        Func<int, int> HotFix(string method) =>
            ((MethodInfo)domain.GetType("HotUpdateScripts.Work")!.GetMethod(method, 1)!.ReflectionMethod).CreateDelegate<Func<int, int>>();
        var hotFixVectors = HotFix(nameof(SmallCalls.Vectors));
        if (side == LateBinder) domain.RegisterValueTypeBinder(typeof(Vector2Int), new Vector2IntBinder());
        Func<int, int> work = side switch
        {
            HotFixCalls => HotFix(nameof(SmallCalls.Calls)),
            HostCalls => SmallCalls.Calls,
            LateBinder or EarlyBinder => hotFixVectors,
            _ => throw new ArgumentException($"No small-calls side is called {side}.", nameof(side)),
        };
        if (HotFix(nameof(SmallCalls.Calls))(1000) != SmallCalls.Calls(1000) || hotFixVectors(1000) != SmallCalls.Vectors(1000))
            throw new InvalidOperationException("The hot-fix workloads disagree with the host's");

        run.Record(HotFixMetrics.SmallCalls, WarmTiming.MedianMilliseconds(work, N, N / 100));
    }
}
