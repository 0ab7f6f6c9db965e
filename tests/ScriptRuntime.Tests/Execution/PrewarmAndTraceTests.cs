/*
 * Covers what happens around execution: preparing methods ahead of a call, tracing hot-fix frames
 * from inside a host call, and unloading an image after it ran. The trace test redirects
 * HostLog.Print to a handler that asks the domain for its stack while the hot-fix methods are
 * still active. That handler finds the domain through the static Handlers.TraceDomain, which must
 * be set before the invoke.
 */
using System.Runtime.CompilerServices;
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Execution;

public class PrewarmAndTraceTests
{
    /// <summary>
    /// Handlers keeps its state in static members, so traces and the domain of an earlier test are
    /// dropped here.
    /// </summary>
    public PrewarmAndTraceTests()
    {
        Handlers.Traces.Clear();
        Handlers.TraceDomain = null;
    }

    [Fact]
    public void Recursive_prewarm_prepares_each_called_hot_fix_method_once()
    {
        using var domain = HotFix.Load("""
            namespace Game
            {
                public static class Chain
                {
                    public static int A(int n) => n <= 0 ? 0 : B(n) + C(n) + System.Math.Abs(n);
                    public static int B(int n) => A(n - 1) + C(n);
                    public static int C(int n) => Generic<int>(n) + n;
                    public static T Generic<T>(T value) => value;
                    public static int Unused() => 0;
                }
            }
            """);
        var a = domain.LoadedTypes["Game.Chain"].GetMethod("A", 1)!;

        // Without recursion only A counts. The next call counts A again, and it ends although A
        // and B call each other; Unused is never reached.
        Assert.Equal(1, domain.Prewarm(a, recursive: false));
        // A, B and C; the open generic method is walked but left to its first instantiation.
        Assert.Equal(3, domain.Prewarm(a, recursive: true));
        // C(n) is 2n and A(0) is 0, so B(1) = 2 and A(1) = 2 + 2 + 1 = 5. Then B(2) = 5 + 4 = 9
        // and A(2) = 9 + 4 + 2 = 15.
        Assert.Equal(15, domain.Invoke(a, null, 2));
    }

    // An optimised build would inline the small method away; the rewrite keeps every hot-fix frame.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stack_trace_lists_the_hot_fix_frames_with_file_and_line(bool debug)
    {
        using var domain = HotFix.Load("""
            namespace Game
            {
                public static class Tracer
                {
                    public static void Run() => Inner(3);
                    private static void Inner(int depth)
                    {
                        ScriptRuntime.Tests.Fixtures.HostLog.Print("deep " + depth);
                    }
                }
            }
            """, debug, withSymbols: true);
        domain.RegisterCLRMethodRedirection(typeof(HostLog).GetMethod(nameof(HostLog.Print))!,
            typeof(Handlers).GetMethod(nameof(Handlers.PrintWithTrace))!);
        Handlers.TraceDomain = domain;

        domain.Invoke("Game.Tracer", "Run", null);

        // The handler writes the message first and the trace after it, with the innermost frame on
        // top.
        var lines = Assert.Single(Handlers.Traces).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            ["deep 3", $"at Game.Tracer.Inner(Int32) (at {HotFix.FileName}:8)", $"at Game.Tracer.Run() (at {HotFix.FileName}:5)"],
            lines);
    }

    [Fact]
    public void Dispose_unloads_the_executed_image()
    {
        var context = RunAndDispose();

        // Unloading finishes only once the collector finds no references into the context, which
        // can take several rounds. Ten attempts bound the wait.
        for (var attempt = 0; attempt < 10 && context.IsAlive; attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(context.IsAlive);
    }

    /// <summary>
    /// The domain and the hot-fix object must live on a frame that is gone before the collection
    /// starts. Inlined into the caller, they could keep the context alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunAndDispose()
    {
        var domain = HotFix.Load("namespace Game { public class Thing { public int Value = 3; } }");
        var context = HotFix.ContextOf(domain.Instantiate("Game.Thing"));
        domain.Dispose();
        Assert.Throws<ObjectDisposedException>(() => domain.Instantiate("Game.Thing"));
        return context;
    }
}
