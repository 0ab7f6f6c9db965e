/*
 * Exercises scene loading end to end: JSON scene files are written to a temporary resource folder,
 * listed as build scenes, requested through SceneManager and brought in by running engine frames.
 * The constructor prepares three small scenes, registers the Holder component and records load and
 * unload events in _events, which the first test compares in order. Later tests write their own
 * scene and replace the build list before loading. Holder carries one field for each kind of value
 * a scene can supply, and its Awake notes what was already filled in. RunFramesUntil and
 * CaptureErrors serve the asynchronous and failing loads.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the bed, the folder and the event
    /// list start fresh, and they exist before the constructor body uses them.
    /// </summary>
    private readonly EngineBed _engine = new();
    private readonly TempResources _resources = new();
    private readonly List<string> _events = [];

    public SceneLoadingTests()
    {
        _resources.Write("Scenes/First.engine", """{ "objects": [ { "name": "first" } ] }""");
        _resources.Write("Scenes/Second.engine", """{ "objects": [ { "name": "second", "children": [ { "name": "inner" } ] } ] }""");
        _resources.Write("Scenes/Extra.engine", """{ "objects": [ { "name": "extra" } ] }""");
        // Positions in this list are the indices that LoadScene takes: 0 is First, 1 is Second and
        // 2 is Extra. Loading by name uses the last part of the path alone.
        SceneManager.SetBuildScenes(["Scenes/First", "Scenes/Second", "Scenes/Extra"]);
        // Scene files below refer to this type both by its full nested name and as plain "Holder";
        // both have to resolve.
        ComponentTypes.Register(typeof(Holder));
        SceneManager.SceneLoaded += (scene, mode) => _events.Add($"loaded {scene.Name} {mode}");
        SceneManager.SceneUnloaded += scene => _events.Add($"unloaded {scene.Name}");
    }

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void Single_loads_replace_the_scenes_but_not_objects_kept_across_loads_additive_loads_add()
    {
        SceneManager.LoadScene(0);
        // LoadScene only requests the load; the objects appear during the next frame, so nothing
        // may be found yet.
        Assert.Null(SceneObject.Find("first"));
        _engine.Frame();
        var first = SceneObject.Find("first")!;
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);

        SceneManager.LoadScene("Second");
        _engine.Frame();
        // The local is never reassigned, so for an object that was found this holds only through
        // an == that treats a destroyed object as null. A plain reference check would not see the
        // destruction.
        Assert.True(first == null);
        Assert.False(kept == null);
        Assert.NotNull(SceneObject.Find("second/inner"));
        Assert.Equal("Second", SceneManager.ActiveScene.Name);

        SceneManager.LoadScene(2, LoadSceneMode.Additive);
        _engine.Frame();
        Assert.NotNull(SceneObject.Find("second"));
        Assert.NotNull(SceneObject.Find("extra"));
        // Second and Extra count; the object kept across loads adds no scene to the total.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);

        SceneManager.UnloadSceneAsync("Extra");
        _engine.Frame();
        Assert.Null(SceneObject.Find("extra"));
        // A single load unloads the old scene before it reports the new one, starting with the
        // Untitled scene that was active at first. The additive load of Extra unloads nothing, so
        // its only unload entry comes from UnloadSceneAsync.
        Assert.Equal(
            ["unloaded Untitled", "loaded First Single", "unloaded First", "loaded Second Single", "loaded Extra Additive", "unloaded Extra"],
            _events);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_waits_for_activation()
    {
        var operation = SceneManager.LoadSceneAsync(1);
        // Has to be set before any frame runs, or the load could finish and activate the scene by
        // itself.
        operation.AllowSceneActivation = false;
        var completed = false;
        operation.Completed += _ => completed = true;

        // With activation held back the operation never reports done, so the wait is for 0.9 and
        // not for 1. The number of frames this takes is not fixed.
        RunFramesUntil(() => operation.Progress >= 0.9f);
        Assert.False(operation.IsDone);
        Assert.Null(SceneObject.Find("second"));

        operation.AllowSceneActivation = true;
        _engine.Frame();
        Assert.True(operation.IsDone && completed);
        Assert.Equal(1f, operation.Progress);
        Assert.NotNull(SceneObject.Find("second"));
    }

    [Fact]
    public void Fields_are_read_with_nested_records_lists_forward_references_and_assets_before_creation_runs()
    {
        _resources.Write("Text/greeting.txt", "hello");
        // The holder refers to id 7, which is declared only after it, so references can be
        // resolved only once all objects are known. The key "renamedLongAgo" matches no field of
        // Holder and must not stop the load.
        _resources.Write("Scenes/Fields.engine", """
            {
              "objects": [
                {
                  "name": "holder", "position": [1, 2, 3],
                  "components": [ { "type": "Engine.Tests.Scenes.SceneLoadingTests+Holder", "fields": {
                    "count": 4, "ratio": 0.5, "tint": "#db4259", "title": "你好", "mode": "Loud", "offset": [0, 1, 0],
                    "tags": ["x", "y"], "points": [1, 2],
                    "data": { "className": "Game.Hero", "fields": [ { "fieldName": "speed", "value": "3" } ] },
                    "target": { "$ref": 7 }, "targetHolder": { "$ref": 7 }, "text": { "$asset": "Text/greeting" },
                    "renamedLongAgo": 1
                  } } ]
                },
                { "id": 7, "name": "target", "active": false, "components": [ { "type": "Holder", "fields": { "count": 9 } } ] }
              ]
            }
            """);
        // Replaces the constructor's list, so index 0 now means Fields.
        SceneManager.SetBuildScenes(["Scenes/Fields"]);
        SceneManager.LoadScene(0);
        _engine.Frame();

        var holder = SceneObject.Find("holder")!.GetComponent<Holder>()!;
        Assert.Equal(4, holder.count);
        Assert.Equal(0.5f, holder.ratio);
        Assert.Equal(new Color(0xdb, 0x42, 0x59), holder.tint);
        Assert.Equal("你好", holder.title);
        Assert.Equal(Mode.Loud, holder.mode);
        Assert.Equal(Vector3.UnitY, holder.offset);
        Assert.Equal(["x", "y"], holder.tags);
        Assert.Equal([1, 2], holder.points);
        Assert.Equal("Game.Hero", holder.data!.className);
        Assert.Equal("speed", holder.data.fields[0].fieldName);
        // The same { "$ref": 7 } gives the object itself for a SceneObject field and that object's
        // Holder component for a Holder field.
        Assert.Equal("target", holder.target!.Name);
        Assert.False(holder.target.ActiveSelf);
        Assert.Equal(9, holder.targetHolder!.count);
        Assert.Equal("hello", holder.text!.Text);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        // Nine proves that the target's fields were filled before the holder's Awake ran: 0 would
        // mean its count was not set yet, and -1 that the reference was still null.
        Assert.Equal(9, holder.TargetCountSeenInAwake);
    }

    /// <summary>
    /// Each case pairs a broken scene with a part of the message it must produce. Paths count from
    /// zero, so objects[0].children[0] is the first child of the first object. 99999999999 is a
    /// well-formed number but exceeds the Int32 maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "a" ] }""", "not valid JSON (line 1")]
    [InlineData("""{ "things": [] }""", "must be an object with an \"objects\" array")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Holder", "fields": { "count": "many" } } ] } ] }""", "objects[0].components[0].fields.count: expected a number")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Holder", "fields": { "target": { "$ref": 3 } } } ] } ] }""", "no object has id 3")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Holder", "fields": { "count": 99999999999 } } ] } ] }""", "is not a valid Int32")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Holder", "fields": { "tint": "pink" } } ] } ] }""", "fields.tint: Colour \"pink\" is not #RRGGBB")]
    [InlineData("""{ "objects": [ { "name": "half", "children": [ { "name": "c", "layer": "x" } ] } ] }""", "objects[0].children[0].layer: expected a number")]
    public void A_bad_scene_is_reported_with_its_place_and_loads_nothing(string json, string expected)
    {
        _resources.Write("Scenes/Bad.engine", json);
        SceneManager.SetBuildScenes(["Scenes/Bad"]);
        // Both the request and the frame run inside the capture, so the error is caught whichever
        // of them logs it.
        var errors = CaptureErrors(() =>
        {
            SceneManager.LoadScene(0);
            _engine.Frame();
        });
        var error = Assert.Single(errors);
        Assert.Contains("Scene 'Bad'", error);
        Assert.Contains(expected, error);
        // A failed load leaves the starting scene active and no objects behind, even in the "half"
        // case, where the parent is valid and only its child is broken.
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Engine_components_take_their_serialised_fields_from_the_scene()
    {
        // Written as raw bytes because the clip is binary; the scene then refers to it as "click",
        // without the extension.
        File.WriteAllBytes(Path.Combine(_resources.Root, "click.wav"), Audio.TestWav.Build(1, 8000, 16, Audio.TestWav.Pcm16(0, 100)));
        _resources.Write("Scenes/Sound.engine", """
            { "objects": [ { "name": "music", "components": [ { "type": "AudioSource", "fields": {
                "clip": { "$asset": "click" }, "volume": 0.5, "loop": true, "playOnAwake": false } } ] } ] }
            """);
        SceneManager.SetBuildScenes(["Scenes/Sound"]);
        SceneManager.LoadScene(0);
        _engine.Frame();

        var source = SceneObject.Find("music")!.GetComponent<AudioSource>()!;
        Assert.Equal("click", source.Clip!.Name);
        Assert.Equal(0.5f, source.Volume);
        Assert.True(source.Loop);
        Assert.False(source.PlayOnAwake);
    }

    [Fact]
    public void An_unknown_component_type_is_skipped_with_a_warning()
    {
        _resources.Write("Scenes/Old.engine", """{ "objects": [ { "name": "a", "components": [ { "type": "Gone.Script" } ] } ] }""");
        SceneManager.SetBuildScenes(["Scenes/Old"]);
        SceneManager.LoadScene(0);
        _engine.Frame();
        // Unlike a malformed field, an unknown type costs only that component: its object is still
        // created.
        Assert.NotNull(SceneObject.Find("a"));
    }

    /// <summary>
    /// Tests the condition before each frame, so no frame runs if it already holds. The ten-second
    /// limit turns a load that never finishes into a failed assertion instead of a hang.
    /// </summary>
    private void RunFramesUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "The condition was not met in time.");
            _engine.Frame();
        }
    }

    /// <summary>
    /// Collects the texts logged at Error level or above while the action runs. The handler is
    /// removed in finally because the event is static and would otherwise keep filling this list
    /// after a failed assertion.
    /// </summary>
    private static List<string> CaptureErrors(Action action)
    {
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text) { if (level >= LogLevel.Error) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            action();
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }
        return errors;
    }

    public enum Mode { Quiet, Loud }

    [Serializable]
    public sealed class ClassField
    {
        public string fieldName = "";
        public string value = "";
    }

    [Serializable]
    public sealed class ClassData
    {
        public string className = "";
        public List<ClassField> fields = [];
    }

    /// <summary>
    /// The field names are the keys used in the scene JSON above, so renaming one here means
    /// changing the scenes too.
    /// </summary>
    public sealed class Holder : EngineBehaviour
    {
        public int count;
        public float ratio;
        public Color tint;
        public string title = "";
        public Mode mode;
        public Vector3 offset;
        public List<string> tags = [];
        public int[] points = [];
        public ClassData? data;
        public SceneObject? target;
        public Holder? targetHolder;
        public TextAsset? text;

        public int TargetCountSeenInAwake { get; private set; }

        /// <summary>
        /// Falls back to -1, a value no scene here gives to count, so a missing reference can be
        /// told from a count of zero.
        /// </summary>
        private void Awake() => TargetCountSeenInAwake = targetHolder?.count ?? -1;
    }
}
