/*
 * Measures how long ClassBindMgr.DoBind takes for a given number of components. The constructor
 * compiles the embedded script source in memory, loads it into a new script domain and initialises
 * the script runtime with it, so this cost stays out of the figures. Bind can then be called
 * repeatedly on the same instance, as it makes its own objects and destroys them at the end.
 */
using System.Diagnostics;
using Engine;
using HotFixCompilation;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using ScriptRuntime;

namespace HotFix.Bench;

/// <summary>Times the class binding's three passes over a number of fresh ClassBind components, one bound class with
/// two fields each.</summary>
internal sealed class ClassBinding
{
    /// <summary>
    /// Bind refers to this source by plain strings: the class name Bound and the fields Count and
    /// Name must be renamed in both places.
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

    /// <summary>
    /// Field initialisers run before the constructor body, so the loop exists by the time the
    /// script runtime is initialised.
    /// </summary>
    private readonly EngineLoop _loop = new(new ManualClock());

    public ClassBinding()
    {
        var image = HotFixCompiler.Compile(HotFixAssembly.Name, [new HotFixSource("Bound.cs", Source)], HotFixAssembly.HostAssemblies);
        var domain = new ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(image.Assembly));
        LoadScriptRuntime.InitializeScriptRuntime(domain);
    }

    /// <summary>Seconds the binding of <paramref name="count"/> new components takes; the objects are destroyed after.</summary>
    public double Bind(int count)
    {
        var objects = new SceneObject[count];
        var binds = new List<ClassBind>(count);
        for (var i = 0; i < count; i++)
        {
            objects[i] = new SceneObject("Bound" + i);
            var bind = objects[i].AddComponent<ClassBind>();
            var data = new ClassData { className = "Bound", activeAfter = true, requireBindFields = true };
            // Values are given as text, so binding has to turn "7" into the int field Count.
            data.fields.Add(new ClassField { fieldType = FieldType.Number, fieldName = "Count", value = "7" });
            data.fields.Add(new ClassField { fieldType = FieldType.String, fieldName = "Name", value = "bound" });
            bind.scriptsToBind = [data];
            binds.Add(bind);
        }
        // The watch starts once all objects and their data exist, so it covers DoBind and not the
        // setup; clean-up follows after the time is read.
        var watch = Stopwatch.StartNew();
        ClassBindMgr.DoBind(binds);
        var seconds = watch.Elapsed.TotalSeconds;
        foreach (var sceneObject in objects) EngineObject.Destroy(sceneObject);
        _loop.Step();
        return seconds;
    }
}
