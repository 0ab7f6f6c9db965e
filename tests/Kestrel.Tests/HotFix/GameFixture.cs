/*
 * Supplies the source text of hot-fix classes that tests compile and then drive by name. Its
 * classes leave traces that can be read back: Values, Partner and Ghost write to the static
 * Values.Journal, while a Mover keeps its own Calls. Spawner makes engine calls from inside
 * hot-fix code, such as adding, finding, cloning and messaging components, so that a test can see
 * how those calls behave when they come from there. The journal is static, so entries from several
 * objects end up in one list, in the order in which they ran.
 */
namespace Kestrel.Tests.HotFix;

/// <summary>The hot-fix classes the binding and redirection tests use, compiled once for all of them.</summary>
public static class GameFixture
{
    /// <summary>
    /// The C# compiler sees this as a plain string, so a mistake inside shows up only when a test
    /// compiles it, and a rename must be repeated in tests that use the name as text, such as
    /// "HotUpdateScripts.Partner". Values and Partner are plain classes, while Ghost and Mover
    /// derive from behaviours. Mover's constructor reads SceneObject.Name, so the object must
    /// already be attached when it runs. Values.Awake records what was set before it: Count 3 and a
    /// Friend whose Number is 7 give "Values.Awake count=3 friend=7", and no Friend leaves the end
    /// empty.
    /// </summary>
    public const string Source = """
        using System.Collections.Generic;
        using Engine;
        using Kestrel.Tests.Fixtures;

        namespace HotUpdateScripts
        {
            public class Values
            {
                public static List<string> Journal = new();
                public sbyte Tiny; public byte Small; public short Short; public ushort UShort; public int Count; public uint UCount;
                public long Big; public ulong UBig; public float Ratio; public decimal Money; public double Exact;
                public string? Text; public bool Flag; public SceneObject? Target; public Image? Picture; public Transform? Place;
                public Partner? Friend; public EngineObject? Resource;
                private int _hidden;
                public int Hidden => _hidden;
                public int Property { get; set; }
                public int Refusing { get => 0; set => throw new System.InvalidOperationException("refused"); }
                public void Awake() => Journal.Add($"Values.Awake count={Count} friend={Friend?.Number}");
            }

            public class Partner
            {
                public int Number;
                public void Awake() => Values.Journal.Add($"Partner.Awake {Number}");
            }

            public class Silent
            {
                public int Number;
            }

            public class Ghost : Kestrel.Core.KBehaviour
            {
                public int Count;
                public void Awake() => Values.Journal.Add("Ghost.Awake");
                public void Update() => Values.Journal.Add("Ghost.Update");
            }

            public class Mover : EngineBehaviour
            {
                public List<string> Calls = new();
                public string? BornOn;
                public int Speed;
                public SceneObject? Home;
                public Mover() { BornOn = SceneObject.Name; }
                void Awake() => Calls.Add("Awake");
                void OnEnable() => Calls.Add("OnEnable");
                void Start() => Calls.Add("Start");
                void Hello(string who) => Calls.Add("Hello " + who);
                void Tick() => Calls.Add("Tick");
                public void Later(float seconds) => Invoke(nameof(Tick), seconds);
                public bool Waiting() => IsInvoking(nameof(Tick));
            }

            public static class Spawner
            {
                public static Mover Add(SceneObject target) => target.AddComponent<Mover>();
                public static Component? AddByType(SceneObject target) => target.AddComponent(typeof(Mover));
                public static Component? AddPlain(SceneObject target) => target.AddComponent(typeof(Partner));
                public static Mover? Get(SceneObject target) => target.GetComponent<Mover>();
                public static Mover? GetThroughComponent(Component component) => component.GetComponent<Mover>();
                public static Component? GetByType(SceneObject target) => target.GetComponent(typeof(Mover));
                public static Transform? GetHost(SceneObject target) => target.GetComponent<Transform>();
                public static void Send(SceneObject target, string name, object? value) => target.SendMessage(name, value);
                public static void Upwards(Component from, string name, object? value) => from.SendMessageUpwards(name, value);
                public static void Broadcast(SceneObject target, string name, object? value) => target.BroadcastMessage(name, value);
                public static void InvokeOn(EngineBehaviour behaviour, string name, float seconds) => behaviour.Invoke(name, seconds);
                public static bool IsInvokingOn(EngineBehaviour behaviour, string name) => behaviour.IsInvoking(name);
                public static void CancelOn(EngineBehaviour behaviour) => behaviour.CancelInvoke();
                public static void LogIt(string text) => EngineLog.LogWarning(text);
                public static void PrintIt(string text) => Kestrel.Log.PrintError(text);
                public static string? BindDirectly(SceneObject target)
                {
                    var bind = target.AddComponent<Kestrel.HotFix.Binding.ClassBind>();
                    var data = new Kestrel.HotFix.Binding.ClassData { className = "Ghost", activeAfter = true };
                    var id = bind.AddClass(data);
                    bind.Active(data);
                    return id;
                }
                public static SceneObject Clone(SceneObject original) => EngineObject.Instantiate(original);
                public static Mover CloneBehaviour(Mover original) => EngineObject.Instantiate(original);
            }
        }
        """;
}
