/*
 * Measures whether the time of ClassBindMgr.DoBind grows in proportion to the number of
 * components. The harness runs Side, whose Measure creates one instance, and with it one compiled
 * and loaded script domain, then calls Bind with the small and the large count in turn. The
 * medians of both and their growth factor go to the run under HotFixMetrics. Program.cs takes its
 * case label from Small and Large and sets its goal on the growth figure.
 */
using System.Diagnostics;
using Bench.Harness;
using Engine;
using HotFixCompilation;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using ScriptRuntime;

namespace HotFix.Bench.Sides;

/// <summary>Times the class binding's three passes over a number of fresh ClassBind components, one bound class with
/// two fields each, for a small and a large number in turn.</summary>
internal sealed class ClassBinding
{
    public const int Small = 1000;
    public const int Large = 4000;
    /// <summary>
    /// An odd number makes the median one of the measured times and not the mean of two.
    /// </summary>
    private const int Rounds = 5;

    /// <summary>
    /// The strings in Bind must agree with the class Bound and its fields Count and Name here.
    /// </summary>
    private const string Source = """
        namespace Kestrel.Core
        {
            public class KBehaviour
            {
                public Engine.SceneObject? _sceneObject;
                private int _instanceID = 1;
            }
        }

        namespace HotUpdateScripts
        {
            public sealed class Bound : Kestrel.Core.KBehaviour
            {
                public int Count;
                public string Name = "";
                public int Awakened;
                private void Awake() => Awakened++;
            }
        }
        """;

    private readonly EngineLoop _loop = new(new ManualClock());

    public ClassBinding()
    {
        var image = HotFixCompiler.Compile(HotFixAssembly.Name, [new HotFixSource("Bound.cs", Source)], HotFixAssembly.HostAssemblies);
        var domain = new ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(image.Assembly));
        LoadScriptRuntime.InitializeScriptRuntime(domain);
    }

    /// <summary>The one side of the binding case.</summary>
    public static BenchSide Side { get; } = new("binding", Measure);

    private static void Measure(SideRun run)
    {
        var binding = new ClassBinding();
        // The result is dropped: this first call takes the one-time costs, such as JIT
        // compilation, that would otherwise land in the first small figure.
        binding.Bind(Small);
        var small = new List<double>();
        var large = new List<double>();
        // Small and large runs alternate, so a slow spell of the machine tends to touch both
        // medians and not just one.
        for (var round = 0; round < Rounds; round++)
        {
            small.Add(binding.Bind(Small));
            large.Add(binding.Bind(Large));
        }
        var (smallMedian, largeMedian) = (Spread.Of(small).Median, Spread.Of(large).Median);
        run.Record(HotFixMetrics.BindSmall, smallMedian);
        run.Record(HotFixMetrics.BindLarge, largeMedian);
        // Divides the time ratio by the count ratio of 4: 10 ms and 40 ms give 1, which is linear,
        // 10 ms and 60 ms give 1.5, and quadratic growth, 10 ms to 160 ms, gives 4. The cast keeps
        // the fraction if the counts stop dividing evenly.
        run.Record(HotFixMetrics.Growth, largeMedian / smallMedian / ((double)Large / Small));
    }

    /// <summary>Milliseconds the binding of <paramref name="count"/> new components takes; the objects are destroyed after.</summary>
    private double Bind(int count)
    {
        var objects = new SceneObject[count];
        var binds = new List<ClassBind>(count);
        for (var i = 0; i < count; i++)
        {
            objects[i] = new SceneObject("Bound" + i);
            var bind = objects[i].AddComponent<ClassBind>();
            var data = new ClassData { className = "Bound", activeAfter = true, requireBindFields = true };
            data.fields.Add(new ClassField { fieldType = FieldType.Number, fieldName = "Count", value = "7" });
            data.fields.Add(new ClassField { fieldType = FieldType.String, fieldName = "Name", value = "bound" });
            bind.scriptsToBind = [data];
            binds.Add(bind);
        }
        // Times DoBind alone; creating the objects comes before the watch starts, and destroying
        // them comes after it is read.
        var watch = Stopwatch.StartNew();
        ClassBindMgr.DoBind(binds);
        var milliseconds = watch.Elapsed.TotalMilliseconds;
        foreach (var sceneObject in objects) EngineObject.Destroy(sceneObject);
        // Steps the engine after the Destroy calls and before the next Bind, so that this work
        // falls outside the timed spans.
        _loop.Step();
        return milliseconds;
    }
}
