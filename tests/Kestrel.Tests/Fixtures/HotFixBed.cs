using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Facets;
using HotFixCompilation;
using Json;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Update;
using ScriptRuntime;
using BindingTools = Kestrel.HotFix.Binding.Tools;

namespace Kestrel.Tests.Fixtures;

/// <summary>
/// A fresh engine on a manual clock with a hot-fix fixture compiled (with symbols), loaded into a new app domain and
/// set up as the loader does; records the log. Compiled images are kept per source, so repeated fixtures are cheap.
/// </summary>
public sealed class HotFixBed : IDisposable
{
    /// <summary>The hot-fix class every binding looks up, as the hot-fix assembly must have it.</summary>
    public const string KBehaviourSource = """
        namespace Kestrel.Core
        {
            public class KBehaviour
            {
                public Engine.SceneObject? _sceneObject;
                private string _instanceID = System.Guid.NewGuid().ToString("N");
                public string InstanceID => _instanceID;
            }
        }
        """;

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(string Source, IReadOnlyList<HotFixSource>? Messages), HotFixImage> Images = new();

    private static readonly string[] HostAssemblies =
    [
        typeof(SceneObject).Assembly.Location, typeof(ClassBind).Assembly.Location, typeof(ScriptAppDomain).Assembly.Location,
        typeof(GObject).Assembly.Location, typeof(JsonMapper).Assembly.Location, typeof(Sdk.Tether.TetherClient).Assembly.Location,
        typeof(HotFixBed).Assembly.Location, typeof(Google.Protobuf.IMessage).Assembly.Location,
    ];

    /// <param name="graphics">Draws every frame when given, so the engine UI is laid out and can be hit.</param>
    /// <param name="messages">Generated message classes compiled with the source (<see cref="SampleMessages"/>); a
    /// list kept by the caller, so its image is compiled once.</param>
    public HotFixBed(string source, IGraphicsBackend? graphics = null, IReadOnlyList<HotFixSource>? messages = null)
    {
        Engine = new KestrelBed(frameSeconds: 0.25, window: (960, 540), graphics);
        var image = Image = Images.GetOrAdd((source, messages), static key => HotFixCompiler.Compile("HotUpdateScripts",
            [new HotFixSource("Fixture.cs", key.Source), new HotFixSource("KBehaviour.cs", KBehaviourSource), .. key.Messages ?? []],
            HostAssemblies, debug: true));
        Domain = new ScriptAppDomain();
        Domain.LoadAssembly(new MemoryStream(image.Assembly), new MemoryStream(image.Symbols));
        LoadScriptRuntime.InitializeScriptRuntime(Domain);
        ComponentTypes.Register(typeof(ClassBind));
    }

    public KestrelBed Engine { get; }

    public ManualClock Clock => Engine.Clock;

    public EngineLoop Loop => Engine.Loop;

    public ScriptAppDomain Domain { get; }

    /// <summary>The compiled fixture.</summary>
    public HotFixImage Image { get; }

    /// <summary>Runs <paramref name="action"/> with <paramref name="context"/> as the thread's synchronization context
    /// (the test runner installs one of its own).</summary>
    public static void WithContext(SynchronizationContext? context, Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public LogRecorder Log { get; } = new();

    /// <summary>The error entries, without the framework's prefix.</summary>
    public IReadOnlyList<string> Errors => [.. Log.Errors.Select(e => e.Replace(Kestrel.Log.ErrorPrefix, ""))];

    public void Frame(double? seconds = null) => Engine.Frame(seconds);

    public void Frames(int count, double? seconds = null) => Engine.Frames(count, seconds);

    /// <summary>Steps frames until the operation (whose work runs on another thread) is done.</summary>
    public void FramesUntilDone(AsyncOperation operation) => Engine.FramesUntil(() => operation.IsDone, "the operation");

    /// <summary>Calls a static hot-fix method by name.</summary>
    public object? Call(string type, string method, params object?[] args) => Domain.Invoke(type, method, null, args);

    /// <summary>The single hosted instance of the class on the object.</summary>
    /// <summary>Binds and activates the hot-fix class on <paramref name="target"/> as a scene's class binding does; its hosted instance.</summary>
    public static object BindOne(SceneObject target, string className)
    {
        ClassBindMgr.DoBind([Bind(target, Class(className))]);
        return Hosted(target, "HotUpdateScripts." + className);
    }

    public static object Hosted(SceneObject sceneObject, string fullName) => Assert.Single(BindingTools.GetHotComponent(sceneObject, fullName));

    public static object? Get(object instance, string member)
    {
        for (var type = instance.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(member, AnyInstance | BindingFlags.DeclaredOnly) is { } field) return field.GetValue(instance);
            if (type.GetProperty(member, AnyInstance | BindingFlags.DeclaredOnly) is { } property) return property.GetValue(instance);
        }
        throw new MissingMemberException(instance.GetType().FullName, member);
    }

    /// <summary>A class binding component on the object for the classes.</summary>
    public static ClassBind Bind(SceneObject sceneObject, params ClassData[] classes)
    {
        var bind = sceneObject.AddComponent<ClassBind>();
        bind.scriptsToBind = classes;
        return bind;
    }

    public static ClassData Class(string name, bool activeAfter = true, params ClassField[] fields)
    {
        var data = new ClassData { className = name, activeAfter = activeAfter, requireBindFields = fields.Length > 0 };
        foreach (var field in fields) data.fields.Add(field);
        return data;
    }

    public static ClassField Field(FieldType kind, string name, string value, SceneObject? reference = null) =>
        new() { fieldType = kind, fieldName = name, value = value, sceneObject = reference };

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        Domain.Dispose();
    }
}
