/*
 * Runs engine calls from script code, through the script class Spawner, and checks that they work
 * on the script instance and not just on the adaptor component that hosts it. They cover adding
 * and getting components, messages, delayed invokes, logging and cloning. A test calls a Spawner
 * method with _bed.Call, advances the engine with Frame where time or Start matters, and then
 * inspects the hosted instance. Script behaviours record their callbacks in a Calls list, which
 * Calls reads and Take empties.
 */
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host.Redirections;
using Kestrel.Tests.Fixtures;
using static Kestrel.Tests.Fixtures.HotFixBed;
using BindingTools = Kestrel.HotFix.Binding.Tools;

namespace Kestrel.Tests.HotFix.Host;

public sealed class RedirectionTests : IDisposable
{
    private const string Spawner = "HotUpdateScripts.Spawner";
    private const string MoverClass = "HotUpdateScripts.Mover";

    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so bed and
    /// carrier start fresh and no recorded calls or log entries leak between tests.
    /// </summary>
    private readonly HotFixBed _bed = new(GameFixture.Source);
    private readonly SceneObject _carrier = new("Carrier");

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Adding_a_hot_fix_behaviour_hosts_it_in_an_adaptor_and_runs_its_constructor_and_creation()
    {
        var mover = (EngineBehaviour)_bed.Call(Spawner, "Add", _carrier)!;
        _bed.Frame();

        var adaptor = Assert.Single(_carrier.GetComponents<EngineBehaviourAdapter.Adaptor>());
        Assert.Same(mover, adaptor.ILInstance);
        Assert.Same(adaptor, mover.Counterpart);
        Assert.True(adaptor.Enabled);
        // BornOn is filled by the constructor, which can only know the carrier's name if the
        // instance is already tied to its object when the constructor runs.
        Assert.Equal("Carrier", HotFixBed.Get(mover, "BornOn"));
        // Start depends on the frame run above; without a frame the list would end at OnEnable.
        Assert.Equal(["Awake", "OnEnable", "Start"], Calls(mover));
    }

    [Fact]
    public void Adding_a_hot_fix_class_without_a_component_adaptor_base_is_reported_and_adds_nothing()
    {
        Assert.Null(_bed.Call(Spawner, "AddPlain", _carrier));

        // The failure is logged and the script gets null back; no exception reaches the caller.
        Assert.EndsWith(", need to generate adapter", Assert.Single(_bed.Errors));
        Assert.Empty(_carrier.GetComponents<EngineBehaviourAdapter.Adaptor>());
    }

    [Fact]
    public void Getting_a_hot_fix_behaviour_gives_the_hosted_instance_by_every_overload()
    {
        var mover = _bed.Call(Spawner, "AddByType", _carrier)!;

        Assert.Same(mover, _bed.Call(Spawner, "Get", _carrier));
        Assert.Same(mover, _bed.Call(Spawner, "GetByType", _carrier));
        Assert.Same(mover, _bed.Call(Spawner, "GetThroughComponent", _carrier.Transform));
        // Host components come back as themselves, and an object without the behaviour gives null,
        // so the lookup changes results for script classes only.
        Assert.Same(_carrier.Transform, _bed.Call(Spawner, "GetHost", _carrier));
        Assert.Null(_bed.Call(Spawner, "Get", new SceneObject("Empty")));
    }

    [Fact]
    public void Getting_a_component_first_binds_the_objects_pending_class_binding()
    {
        // Nothing carries out the binding explicitly. The lookup below has to do it first, or it
        // would find no Mover. As no frame runs, Start is missing from the recorded calls.
        Bind(_carrier, Class("Mover"));

        var mover = _bed.Call(Spawner, "Get", _carrier);

        Assert.Same(Hosted(_carrier, MoverClass), mover);
        Assert.Equal(["Awake", "OnEnable"], Calls(mover!));
    }

    [Fact]
    public void Messages_reach_the_hosted_instances_of_the_reached_objects_after_a_warning()
    {
        // The child sits below the carrier so that the three directions differ: Send reaches the
        // carrier only, Broadcast goes down to both, and Upwards climbs from the child through
        // both. That gives three messages for top and two for below.
        var child = new SceneObject("Child");
        child.Transform.SetParent(_carrier.Transform);
        var top = _bed.Call(Spawner, "Add", _carrier)!;
        var below = _bed.Call(Spawner, "Add", child)!;
        // Empties the creation callbacks from both lists, so the later comparisons see messages
        // only.
        Take(top);
        Take(below);

        _bed.Call(Spawner, "Send", _carrier, "Hello", "send");
        _bed.Call(Spawner, "Broadcast", _carrier, "Hello", "broadcast");
        _bed.Call(Spawner, "Upwards", child.Transform, "Hello", "upwards");

        Assert.Equal(["Hello send", "Hello broadcast", "Hello upwards"], Take(top));
        Assert.Equal(["Hello broadcast", "Hello upwards"], Take(below));
        Assert.Contains(_bed.Log.Entries, e => e.Level == LogLevel.Warning
            && e.Text == Kestrel.Log.WarningPrefix + "SendMessage方法被重定向了，会尝试调用热更+本地脚本的'Hello'方法，如果本地没对应，会报错，可忽略");
    }

    [Fact]
    public void Invokes_run_on_the_hosted_behaviour_whether_called_on_it_or_on_its_adaptor()
    {
        var mover = _bed.Call(Spawner, "Add", _carrier)!;
        var adaptor = _carrier.GetComponent<EngineBehaviourAdapter.Adaptor>()!;
        _bed.Frame();
        Take(mover);

        _bed.Domain.Invoke(MoverClass, "Later", mover, 1f);
        Assert.True((bool)_bed.Domain.Invoke(MoverClass, "Waiting", mover)!);
        // Three frames of 0.3 s add up to 0.9 s, short of the 1 s delay, so nothing may run yet.
        // The next 0.2 s brings the total to 1.1 s and Tick runs once.
        _bed.Frames(3, 0.3);
        Assert.Empty(Take(mover));
        _bed.Frame(0.2);
        Assert.Equal(["Tick"], Take(mover));

        // Here the target is the adaptor, but the call must still find Tick on the script
        // instance. The 0.9 s that follow exceed the 0.5 s delay, so only the cancellation can
        // explain the empty list.
        _bed.Call(Spawner, "InvokeOn", adaptor, "Tick", 0.5f);
        Assert.True((bool)_bed.Call(Spawner, "IsInvokingOn", adaptor, "Tick")!);
        _bed.Call(Spawner, "CancelOn", adaptor);
        _bed.Frames(3, 0.3);

        Assert.False((bool)_bed.Call(Spawner, "IsInvokingOn", adaptor, "Tick")!);
        Assert.Empty(Take(mover));
    }

    [Fact]
    public void Logging_from_hot_fix_code_appends_the_hot_fix_stack_trace_with_file_and_line()
    {
        _bed.Call(Spawner, "LogIt", "careful");
        _bed.Call(Spawner, "PrintIt", "broken");

        var warning = Assert.Single(_bed.Log.Entries, e => e.Level == LogLevel.Warning).Text;
        // The message comes first, then the header, then the innermost script frame. The warning
        // starts with the bare message, while the error below carries ErrorPrefix in front of it.
        Assert.StartsWith("careful" + LogRedirections.StackTraceHeader + "at HotUpdateScripts.Spawner.LogIt(String) (at ", warning);
        Assert.Contains("Fixture.cs:", warning);
        Assert.StartsWith(Kestrel.Log.ErrorPrefix + "broken" + LogRedirections.StackTraceHeader + "at HotUpdateScripts.Spawner.PrintIt",
            Assert.Single(_bed.Log.Errors));
    }

    [Fact]
    public void A_clone_gets_hot_fix_instances_of_its_own_with_references_into_the_copy_and_activates_them()
    {
        var mover = _bed.Call(Spawner, "Add", _carrier)!;
        Set(mover, "Speed", 3);
        // Home points at the object being cloned, so the copy has to point at itself. Speed is a
        // plain value and is carried over as 3.
        Set(mover, "Home", _carrier);
        _bed.Frame();

        var copy = (SceneObject)_bed.Call(Spawner, "Clone", _carrier)!;
        _bed.Frame();

        var cloned = Hosted(copy, MoverClass);
        Assert.NotSame(mover, cloned);
        Assert.Equal(3, HotFixBed.Get(cloned, "Speed"));
        Assert.Same(copy, HotFixBed.Get(cloned, "Home"));
        Assert.Same(copy, ((EngineBehaviour)cloned).SceneObject);
        // Public fields are copied as the engine copies a component's, over what the constructor set.
        Assert.Equal("Carrier", HotFixBed.Get(cloned, "BornOn"));
        // The first three entries were copied along with the Calls field and the last three are
        // the clone's own. The original still has three, so the list was copied and not shared; a
        // shared one would show six on both sides.
        Assert.Equal(["Awake", "OnEnable", "Start", "Awake", "OnEnable", "Start"], Calls(cloned));
        Assert.Equal(["Awake", "OnEnable", "Start"], Calls(mover));
        Assert.Same(mover, Hosted(_carrier, MoverClass));
    }

    [Fact]
    public void Cloning_a_hosted_behaviour_clones_its_object_and_returns_the_copys_instance()
    {
        var mover = _bed.Call(Spawner, "Add", _carrier)!;

        // The argument is the behaviour, not its object, yet the whole object is cloned and the
        // result is the script instance on the copy.
        var cloned = (EngineBehaviour)_bed.Call(Spawner, "CloneBehaviour", mover)!;

        Assert.NotSame(mover, cloned);
        Assert.Equal("Carrier(Clone)", cloned.SceneObject.Name);
        Assert.Same(cloned, Hosted(cloned.SceneObject, MoverClass));
    }

    [Fact]
    public void A_clone_binds_the_class_bindings_it_brought_along_but_not_those_already_carried_out()
    {
        // The template's binding is still pending when it is cloned, whereas the carrier's has
        // already been carried out by DoBind.
        var template = new SceneObject("Template");
        Bind(template, Class("Partner", true, Field(FieldType.Number, "Number", "6")));
        Bind(_carrier, Class("Silent"));
        ClassBindMgr.DoBind([_carrier.GetComponent<ClassBind>()!]);

        var fromTemplate = (SceneObject)_bed.Call(Spawner, "Clone", template)!;
        var fromBound = (SceneObject)_bed.Call(Spawner, "Clone", _carrier)!;
        _bed.Frame();

        // Cloning binds the copy and leaves the template unbound. On the copy the field text "6"
        // has become the number 6.
        Assert.Empty(BindingTools.GetHotComponent(template, "HotUpdateScripts.Partner"));
        Assert.Equal(6, HotFixBed.Get(Hosted(fromTemplate, "HotUpdateScripts.Partner"), "Number"));
        // One instance, and not two, shows that the finished binding was not carried out again on
        // the copy. The single error below agrees: another activation of Silent would have logged
        // its missing Awake a second time.
        Assert.Single(BindingTools.GetHotComponent(fromBound, "HotUpdateScripts.Silent"));
        Assert.Null(fromBound.GetComponent<ClassBind>());
        Assert.Equal(["HotUpdateScripts.Silent不包含Awake方法，无法激活，已跳过"], _bed.Errors);
    }

    private static List<string> Calls(object mover) => (List<string>)HotFixBed.Get(mover, "Calls")!;

    /// <summary>
    /// Calls hands out the instance's own list, so the entries must be copied before Clear, or the
    /// result would be emptied too.
    /// </summary>
    private static List<string> Take(object mover)
    {
        var calls = Calls(mover);
        List<string> taken = [.. calls];
        calls.Clear();
        return taken;
    }

    /// <summary>
    /// GetField without flags finds public fields only; an unknown or private name gives null and
    /// the call fails.
    /// </summary>
    private static void Set(object instance, string field, object? value) => instance.GetType().GetField(field)!.SetValue(instance, value);
}
