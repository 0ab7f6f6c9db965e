/*
 * Tests how ClassBindMgr.DoBind turns the texts of ClassField entries into members of hot-fix
 * instances, and how it reports what fails. Most tests build ClassBind data on _holder, run
 * DoBind, then read the hosted instance by reflection and compare _bed.Errors. A run goes in three
 * passes over the components given: instances are added, then values assigned, then classes
 * activated. Activation shows in Journal, a static list which the hot-fix classes write to.
 */
using System.Globalization;
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;
using static Kestrel.Tests.Fixtures.HotFixBed;
using BindingTools = Kestrel.HotFix.Binding.Tools;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class ClassBindTests : IDisposable
{
    private const string ValuesClass = "HotUpdateScripts.Values";

    private readonly HotFixBed _bed = new(GameFixture.Source);
    private readonly SceneObject _holder = new("Holder");

    /// <summary>
    /// Field initializers run before this body, so the bed's domain is already loaded when Journal
    /// is read. Clearing leaves each test with only its own entries.
    /// </summary>
    public ClassBindTests() => Journal.Clear();

    /// <summary>
    /// Reflection reaches the list because the hot-fix class is known only by name here. Each read
    /// returns the live list, so it shows entries added since.
    /// </summary>
    private List<string> Journal => (List<string>)_bed.Domain.LoadedTypes[ValuesClass].ReflectionType.GetField("Journal")!.GetValue(null)!;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The numbers probe ranges: 200 does not fit an sbyte, 60000 a short, 4000000000 an int and
    /// 18000000000000000000 a long, so parsing through a narrower signed type would fail. A bool
    /// text other than true, such as "yes", gives False without an error. The last two kinds assign
    /// nothing, so Text stays null and reads as empty.
    /// </summary>
    [Theory]
    [InlineData(FieldType.Number, "Tiny", "-5", "-5")]
    [InlineData(FieldType.Number, "Small", "200", "200")]
    [InlineData(FieldType.Number, "Short", "-300", "-300")]
    [InlineData(FieldType.Number, "UShort", "60000", "60000")]
    [InlineData(FieldType.Number, "Count", "42", "42")]
    [InlineData(FieldType.Number, "UCount", "4000000000", "4000000000")]
    [InlineData(FieldType.Number, "Big", "9000000000", "9000000000")]
    [InlineData(FieldType.Number, "UBig", "18000000000000000000", "18000000000000000000")]
    [InlineData(FieldType.Number, "Ratio", "1.5", "1.5")]
    [InlineData(FieldType.Number, "Money", "3.25", "3.25")]
    [InlineData(FieldType.Number, "Exact", "2.125", "2.125")]
    [InlineData(FieldType.Number, "_hidden", "3", "3")]
    [InlineData(FieldType.Number, "Property", "7", "7")]
    [InlineData(FieldType.String, "Text", "hello", "hello")]
    [InlineData(FieldType.Bool, "Flag", "True", "True")]
    [InlineData(FieldType.Bool, "Flag", "yes", "False")]
    [InlineData(FieldType.NotSupported, "Text", "ignored", "")]
    [InlineData((FieldType)42, "Text", "ignored", "")]
    public void Each_field_kind_assigns_its_value(FieldType kind, string name, string value, string expected)
    {
        // The field bound as _hidden is read back through another member, Hidden.
        var member = name == "_hidden" ? "Hidden" : name;

        BindOne(Field(kind, name, value));

        var instance = Hosted(_holder, ValuesClass);
        Assert.Equal(expected, Convert.ToString(HotFixBed.Get(instance, member), CultureInfo.InvariantCulture) ?? "");
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void A_bool_field_keeps_its_lower_cased_text()
    {
        // Binding writes to the ClassField itself: "TRUE" is replaced by "true" in the data,
        // besides the member being set.
        var field = Field(FieldType.Bool, "Flag", "TRUE");

        BindOne(field);

        Assert.Equal("true", field.value);
    }

    [Theory]
    [InlineData("${this}", "Holder")]
    [InlineData("Other", "Other")]
    [InlineData("Root/Child/Leaf", "Leaf")]
    public void A_scene_object_field_is_found_by_this_name_or_path_below_a_hidden_object(string value, string expected)
    {
        // Creating the object is enough to place it in the scene, where the search by name finds
        // it; no reference is needed.
        _ = new SceneObject("Other");
        var leaf = Path("Root", "Child", "Leaf");
        // Only the leaf is inactive, its ancestors stay active. A path whose first object is
        // inactive is reported as not found, as the Failures rows show.
        leaf.SetActive(false);

        BindOne(Field(FieldType.SceneObject, "Target", value));

        Assert.Equal(expected, ((SceneObject)HotFixBed.Get(Hosted(_holder, ValuesClass), "Target")!).Name);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void A_scene_object_reference_wins_over_the_value()
    {
        var referenced = new SceneObject("Referenced");

        // No object named Other exists in this test, so a lookup by the text would fail and leave
        // Target unset.
        BindOne(Field(FieldType.SceneObject, "Target", "Other", referenced));

        Assert.Same(referenced, HotFixBed.Get(Hosted(_holder, ValuesClass), "Target"));
    }

    [Fact]
    public void An_engine_component_value_is_cut_at_its_dot_and_the_component_chosen_by_the_members_type()
    {
        var panel = new SceneObject("Panel");
        var image = panel.AddComponent<Image>();
        // The text after the dot plays no part in the choice: the member Picture takes an Image,
        // and that decides. The shortened name is also written back to the field data.
        var field = Field(FieldType.EngineComponent, "Picture", "Panel.Whatever");

        BindOne(field, Field(FieldType.EngineComponent, "Place", "${this}"));

        var instance = Hosted(_holder, ValuesClass);
        Assert.Same(image, HotFixBed.Get(instance, "Picture"));
        Assert.Same(_holder.Transform, HotFixBed.Get(instance, "Place"));
        Assert.Equal("Panel", field.value);
    }

    [Fact]
    public void The_first_component_whose_type_name_contains_the_members_type_name_is_taken()
    {
        // Order matters here: "RawImage" contains "Image", so the component added first matches
        // and the proper Image behind it is not tried.
        var panel = new SceneObject("Panel");
        panel.AddComponent<RawImage>();
        panel.AddComponent<Image>();

        BindOne(Field(FieldType.EngineComponent, "Picture", "Panel"));

        // The raw image comes first and cannot be stored in an image field.
        Assert.Null(HotFixBed.Get(Hosted(_holder, ValuesClass), "Picture"));
        Assert.StartsWith("自动绑定Holder出错：HotUpdateScripts.Values.Picture赋值出错：", Assert.Single(_bed.Errors));
    }

    [Fact]
    public void A_hot_fix_component_value_is_the_instance_bound_on_another_object_in_the_same_run()
    {
        var buddy = new SceneObject("Buddy");
        var mine = Bind(_holder, Class("Values", true, Field(FieldType.EngineComponent, "Friend", "Buddy")));
        var theirs = Bind(buddy, Class("Partner", true, Field(FieldType.Number, "Number", "9")));

        // Friend points to an instance whose ClassBind comes later in the array, which works
        // because all instances are added before any value is resolved. Awake of the first already
        // sees friend=9, a value assigned for the second.
        ClassBindMgr.DoBind([mine, theirs]);

        Assert.Same(Hosted(buddy, "HotUpdateScripts.Partner"), HotFixBed.Get(Hosted(_holder, ValuesClass), "Friend"));
        // Every value is assigned before anything is activated.
        Assert.Equal(["Values.Awake count=0 friend=9", "Partner.Awake 9"], Journal);
    }

    [Fact]
    public void A_hot_update_resource_is_loaded_through_the_asset_loader()
    {
        var asset = new SceneObject("Asset");
        Assets.runtimeMode = false;
        // The delegate answers for one path and only when asked for an EngineObject; anything else
        // gets null and counts as a failed load.
        Assets.loadDelegate = (path, type) => path == "Assets/Things/Asset.prefab" && type == typeof(EngineObject) ? asset : null;

        // Both fields target the same member. The second load fails and must leave the asset from
        // the first in place.
        BindOne(Field(FieldType.HotUpdateResource, "Resource", "Assets/Things/Asset.prefab"),
            Field(FieldType.HotUpdateResource, "Resource", "Assets/Things/Missing.prefab"));

        Assert.Same(asset, HotFixBed.Get(Hosted(_holder, ValuesClass), "Resource"));
        // The asset loader reports the paths it does not know itself; the binding reports the one it could not load.
        Assert.StartsWith("自动绑定Holder出错：HotUpdateScripts.Values.Resource获取值Assets/Things/Missing.prefab出错：",
            Assert.Single(_bed.Errors, e => e.StartsWith("自动绑定", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each message is given as a start and an end, because exception text may stand between them.
    /// The unknown member Nope is reported differently by kind: a number fails while its value is
    /// obtained, a string is told that the member does not exist, and a component fails on
    /// assignment.
    /// </summary>
    public static TheoryData<FieldType, string, string, string, string> Failures => new()
    {
        { FieldType.Number, "Count", "abc", "自动绑定Holder出错：HotUpdateScripts.Values.Count获取值abc出错：" + ParseFailure("abc"), "，已跳过" },
        { FieldType.Number, "Nope", "1", "自动绑定Holder出错：HotUpdateScripts.Values.Nope获取值1出错：", "，已跳过" },
        { FieldType.String, "Nope", "x", "自动绑定Holder出错：HotUpdateScripts.Values不存在Nope，已跳过", "" },
        { FieldType.String, "Count", "x", "自动绑定Holder出错：HotUpdateScripts.Values.Count赋值出错：", "，已跳过" },
        { FieldType.EngineComponent, "Nope", "${this}", "自动绑定Holder出错：HotUpdateScripts.Values.Nope赋值出错：Nope不存在", "" },
        { FieldType.SceneObject, "Target", "Hidden", "自动绑定Holder出错：Hidden对象被隐藏或不存在，无法获取，已跳过", "" },
        { FieldType.SceneObject, "Target", "Hidden/Missing", "自动绑定Holder出错：Hidden/Missing对象被隐藏或不存在，无法获取，已跳过", "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_field_that_fails_is_reported_and_the_next_field_is_still_assigned(FieldType kind, string name, string value,
        string messageStart, string messageEnd)
    {
        // Used by the two SceneObject rows: one looks up the inactive object itself, the other a
        // path that begins at it.
        new SceneObject("Hidden").SetActive(false);

        // The valid Text field comes second, so its value proves that the run went on after the
        // failure.
        BindOne(Field(kind, name, value), Field(FieldType.String, "Text", "after"));

        var message = Assert.Single(_bed.Errors);
        Assert.StartsWith(messageStart, message);
        Assert.EndsWith(messageEnd, message);
        Assert.Equal("after", HotFixBed.Get(Hosted(_holder, ValuesClass), "Text"));
    }

    [Fact]
    public void A_number_for_a_text_member_is_skipped_without_a_message()
    {
        // The reverse case, a String field for the numeric Count, is reported; a Number field for
        // a string member is passed over silently.
        BindOne(Field(FieldType.Number, "Text", "12"));

        Assert.Null(HotFixBed.Get(Hosted(_holder, ValuesClass), "Text"));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void A_failing_property_ends_the_run()
    {
        var first = Bind(_holder, Class("Values", true, Field(FieldType.Number, "Refusing", "1")));
        var second = Bind(new SceneObject("Second"), Class("Partner"));

        // The exception from the property leaves DoBind instead of becoming a logged message.
        // Values are assigned before activation, so neither the first class nor the second gets
        // its Awake.
        Assert.Equal("refused", Assert.Throws<InvalidOperationException>(() => ClassBindMgr.DoBind([first, second])).Message);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_missing_class_is_reported_once_and_the_other_classes_of_the_component_are_still_bound()
    {
        // Held in a variable because its Added flag is checked after the run; it must stay false
        // for a class that was not found.
        var missing = Class("Missing");
        var bind = Bind(_holder, missing, Class("Values", true, Field(FieldType.Number, "Count", "4")));

        ClassBindMgr.DoBind([bind]);

        Assert.Equal(["自动绑定Holder出错：HotUpdateScripts.Missing不存在，已跳过"], _bed.Errors);
        Assert.False(missing.Added);
        Assert.Equal(["Values.Awake count=4 friend="], Journal);
    }

    [Fact]
    public void Activation_without_bound_data_is_reported_and_still_runs()
    {
        // A number for the string member Text is skipped, so no field of this class counts as
        // bound. That draws the warning, yet Awake still runs and leaves one journal entry.
        var bind = Bind(_holder, Class("Values", true, Field(FieldType.Number, "Text", "12")));

        ClassBindMgr.DoBind([bind]);

        Assert.Equal(["自动绑定Holder出错：HotUpdateScripts.Values没有成功绑定数据，自动激活成功，但可能会抛出空异常！"], _bed.Errors);
        Assert.Single(Journal);
    }

    [Fact]
    public void Without_activation_nothing_is_activated_but_the_binding_component_is_still_removed()
    {
        var data = Class("Values", activeAfter: false);
        var bind = Bind(_holder, data);

        ClassBindMgr.DoBind([bind]);
        // The binding component is gone only after its removal has been carried out, so a frame
        // passes before the checks.
        _bed.Frame();

        Assert.True(data.Added);
        Assert.False(data.Activated);
        Assert.Empty(Journal);
        // The C# reference is still set; the engine's own equality operator reports a destroyed
        // object as equal to null.
        Assert.True(bind == null);
        Assert.Single(BindingTools.GetHotComponent(_holder, ValuesClass));
    }

    [Fact]
    public void A_class_bound_twice_on_one_object_takes_values_and_activation_on_the_adaptor_added_last()
    {
        var bind = Bind(_holder,
            Class("Values", true, Field(FieldType.Number, "Count", "1")),
            Class("Values", true, Field(FieldType.Number, "Count", "2")));

        ClassBindMgr.DoBind([bind]);

        var instances = BindingTools.GetHotComponent(_holder, ValuesClass);
        // The first instance keeps Count 0. Both values went to the second, 1 and then 2, so 2
        // remains.
        Assert.Equal([0, 2], instances.Select(i => (int)HotFixBed.Get(i, "Count")!));
        // Awake runs twice on the second instance and not on the first, which would have written
        // count=0.
        Assert.Equal(["Values.Awake count=2 friend=", "Values.Awake count=2 friend="], Journal);
    }

    [Fact]
    public void A_KBehaviour_gets_its_scene_object_on_adding_and_the_add_step_returns_its_instance_id()
    {
        var data = Class("Ghost");
        var bind = Bind(_holder, data);

        // AddClass is called alone, without DoBind, so this covers the add step before any value
        // or activation.
        var id = bind.AddClass(data);

        var ghost = Hosted(_holder, "HotUpdateScripts.Ghost");
        Assert.Same(_holder, HotFixBed.Get(ghost, "_sceneObject"));
        Assert.Equal(HotFixBed.Get(ghost, "InstanceID"), id);
        // Thirty-two lower-case hex digits without dashes, the form a Guid takes with the "N"
        // format.
        Assert.Matches("^[0-9a-f]{32}$", id);
        var adaptor = _holder.GetComponent<EngineBehaviourAdapter.Adaptor>()!;
        Assert.True(adaptor.isKBehaviour);
        Assert.False(adaptor.isEngineBehaviour);
    }

    [Fact]
    public void Hot_fix_code_can_bind_a_class_itself()
    {
        // The hot-fix method does the binding from inside the domain and returns the id of the new
        // instance, which must match the one found on the holder.
        var id = (string?)_bed.Call("HotUpdateScripts.Spawner", "BindDirectly", _holder);
        _bed.Frame();

        Assert.Equal(HotFixBed.Get(Hosted(_holder, "HotUpdateScripts.Ghost"), "InstanceID"), id);
        Assert.Equal(["Ghost.Awake"], Journal);
        Assert.Null(_holder.GetComponent<ClassBind>());
    }

    [Fact]
    public void A_KBehaviour_is_created_but_receives_no_frame_callbacks()
    {
        ClassBindMgr.DoBind([Bind(_holder, Class("Ghost"))]);
        _bed.Frames(2);

        Assert.Equal(["Ghost.Awake"], Journal);
    }

    [Fact]
    public void An_engine_behaviour_is_hosted_with_its_constructor_run_on_its_scene_object()
    {
        var bind = Bind(_holder, Class("Mover"));

        ClassBindMgr.DoBind([bind]);
        _bed.Frame();

        var mover = (EngineBehaviour)Hosted(_holder, "HotUpdateScripts.Mover");
        // BornOn is set by the constructor, so the scene object must already be reachable while
        // the constructor runs.
        Assert.Equal("Holder", HotFixBed.Get(mover, "BornOn"));
        Assert.Same(_holder, mover.SceneObject);
        Assert.Equal(["Awake", "OnEnable", "Start"], (List<string>)HotFixBed.Get(mover, "Calls")!);
    }

    [Fact]
    public void Without_its_constructor_an_instance_still_has_a_proper_engine_side()
    {
        var data = Class("Mover");
        data.useConstructor = false;

        ClassBindMgr.DoBind([Bind(_holder, data)]);

        var mover = (EngineBehaviour)Hosted(_holder, "HotUpdateScripts.Mover");
        // Field initializers are part of the constructor, so skipping it leaves the Calls list
        // null as well as BornOn. The engine-side identity and scene object must be there
        // regardless.
        Assert.Null(HotFixBed.Get(mover, "BornOn"));
        Assert.Null(HotFixBed.Get(mover, "Calls"));
        Assert.NotEqual(0, mover.GetInstanceID());
        Assert.Same(_holder, mover.SceneObject);
    }

    [Fact]
    public void On_an_inactive_object_the_instance_is_created_at_once_and_activated_once_the_object_is()
    {
        var parent = new SceneObject("Parent");
        // The holder stays active itself and is inactive only through its parent, so activation
        // must depend on the state of the whole chain.
        _holder.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        ClassBindMgr.DoBind([Bind(_holder, Class("Mover"))]);
        var mover = Hosted(_holder, "HotUpdateScripts.Mover");
        _bed.Frames(3);
        // The instance exists and its constructor has made the list, but three frames bring no
        // callback while the parent is inactive.
        Assert.Empty((List<string>)HotFixBed.Get(mover, "Calls")!);

        parent.SetActive(true);
        _bed.Frames(2, 0.05);

        Assert.Equal(["Awake", "OnEnable", "Start"], (List<string>)HotFixBed.Get(mover, "Calls")!);
    }

    /// <summary>
    /// Activation is off, so a field that binds nothing does not draw the warning about activating
    /// without data, and tests can expect exact errors.
    /// </summary>
    private void BindOne(params ClassField[] fields) =>
        ClassBindMgr.DoBind([Bind(_holder, Class("Values", activeAfter: false, fields))]);

    /// <summary>
    /// Creates the chain from the top down and returns the last object. At least one name is
    /// needed; with none the result would be null.
    /// </summary>
    private static SceneObject Path(params string[] names)
    {
        SceneObject? parent = null;
        foreach (var name in names)
        {
            var next = new SceneObject(name);
            if (parent is not null) next.Transform.SetParent(parent.Transform);
            parent = next;
        }
        return parent!;
    }

    /// <summary>
    /// Takes the message from the runtime, so the expectation follows its wording and language. The
    /// text must not parse, or there is no exception to read.
    /// </summary>
    private static string ParseFailure(string text) => Record.Exception(() => int.Parse(text, CultureInfo.InvariantCulture))!.Message;
}
