/*
 * Checks when and in what order the engine calls lifecycle methods on components as objects are
 * created, switched on and off, and destroyed. Recorder writes entries such as "a.Awake" to a
 * shared static journal, and Recorder.Take returns what has gathered and empties it, so each
 * comparison covers the steps since the previous one. EngineBed advances the engine by whole
 * frames, so a test acts, steps a frame and compares. Small private behaviours at the end cover a
 * throwing callback, a component disabled in the middle of a pass, and application events.
 */
using Engine.Tests.Fixtures;

namespace Engine.Tests.Objects;

public sealed class LifecycleTests
{
    private readonly EngineBed _engine = new();

    /// <summary>
    /// The journal is static and outlives one test, while xUnit builds a new instance of this class
    /// per test. Clearing it here keeps entries left by an earlier test out of the first Take.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Creation_and_enable_run_at_once_start_runs_before_the_first_update()
    {
        new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Take());

        // Start is held back until a frame runs, then comes just before the component's first
        // Update. The next frame shows that it is not repeated.
        _engine.Frame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Recorder.Take());

        _engine.Frame();
        Assert.Equal(["a.Update", "a.LateUpdate"], Recorder.Take());
    }

    [Fact]
    public void An_inactive_parent_delays_creation_until_the_object_becomes_active_in_the_hierarchy()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        // The child's own active flag stays on. It is the switched-off parent that makes it
        // inactive in the hierarchy, so the component added next gets no Awake yet.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        _engine.Frame();
        Assert.Empty(Recorder.Take());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], Recorder.Take());

        // Awake belongs to the first activation only, so a later off and on gives just the
        // OnDisable and OnEnable pair. Start is absent because no frame has run while the child
        // was active.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["child.OnDisable", "child.OnEnable"], Recorder.Take());
    }

    [Fact]
    public void Disabling_stops_per_frame_callbacks_and_start_waits_for_the_first_enable()
    {
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        // AddComponent has already run Awake and OnEnable, so disabling adds OnDisable. Start
        // stays pending through both frames because it needs a frame in which the component is
        // enabled.
        recorder.Enabled = false;
        _engine.Frames(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], Recorder.Take());

        recorder.Enabled = true;
        _engine.Frame();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Recorder.Take());

        recorder.Enabled = false;
        // The second assignment changes nothing and must not produce another OnDisable.
        recorder.Enabled = false;
        _engine.Frame();
        Assert.Equal(["a.OnDisable"], Recorder.Take());
    }

    [Fact]
    public void Components_disabled_and_enabled_again_before_their_first_frame_start_once_in_the_order_they_last_joined()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        var c = new SceneObject("c").AddComponent<Recorder>();
        // Disabling takes a component out of the running order and enabling puts it at the end: a,
        // b, c becomes b, c, a. Disabling c then leaves b, a, the order expected below.
        a.Enabled = false;
        a.Enabled = true;
        c.Enabled = false;
        Recorder.Take();

        _engine.Frame();

        // Each phase finishes for all components before the next begins, so both Start calls come
        // before either Update, and both Updates before either LateUpdate.
        Assert.Equal(["b.Start", "a.Start", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate"], Recorder.Take());
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_with_disable_then_destroy()
    {
        var parent = new SceneObject("parent", typeof(Recorder));
        var child = new SceneObject("child", typeof(Recorder));
        child.Transform.SetParent(parent.Transform);
        _engine.Frame();
        Recorder.Take();

        EngineObject.Destroy(parent);
        // Destroy only schedules the removal. Until the frame ends the object still compares as
        // not null and receives its Update and LateUpdate.
        Assert.False(parent == null);
        _engine.Frame();

        Assert.Equal(
            ["parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate",
             "parent.OnDisable", "parent.OnDestroy", "child.OnDisable", "child.OnDestroy"],
            Recorder.Take());
        // The variable still holds a reference. The comparison is true because the engine object's
        // own == treats a destroyed object as null, which is why these checks use == and not
        // Assert.Null.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
        // A further frame shows that destroyed components have left the update passes and are not
        // destroyed twice.
        _engine.Frame();
        Assert.Empty(Recorder.Take());
    }

    [Fact]
    public void A_never_created_component_gets_no_destroy_callback_and_a_delayed_destroy_waits_for_game_time()
    {
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        // Added to an inactive object, this component never gets Awake, so it must not get
        // OnDestroy either.
        sleeping.AddComponent<Recorder>();
        var delayed = new SceneObject("delayed", typeof(Recorder));
        EngineObject.Destroy(sleeping);
        EngineObject.Destroy(delayed, 0.5f);
        Recorder.Take();

        // Ten frames of 0.04 s make 0.4 s, short of the 0.5 s delay. Three more bring the clock to
        // 0.52 s, and the object is gone.
        _engine.Frames(10, 0.04);
        // Reads the journal without Take, so the entries stay there for the last assertion.
        Assert.DoesNotContain("sleeping.OnDestroy", Recorder.Journal);
        Assert.False(delayed == null);
        _engine.Frames(3, 0.04);
        Assert.True(delayed == null);
        Assert.Contains("delayed.OnDestroy", Recorder.Take());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var sceneObject = new SceneObject("a", typeof(Recorder));
        var recorder = sceneObject.GetComponent<Recorder>()!;
        EngineObject.Destroy(recorder);
        _engine.Frame();
        // The object no longer lists the component, so the lookup gives a real null reference,
        // whereas the kept variable below is null only by the engine's == operator.
        Assert.Null(sceneObject.GetComponent<Recorder>());
        Assert.False(sceneObject == null);
        Assert.True(recorder == null);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        // Keeps only entries of level Exception, so other log output can't upset the count of one.
        void OnLogged(LogLevel level, string text) { if (level == LogLevel.Exception) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            // Created first, so its Update throws before the good component has had its turn in
            // the same pass.
            _ = new SceneObject("bad", typeof(Throwing));
            _ = new SceneObject("good", typeof(Recorder));
            _engine.Frame();
        }
        finally
        {
            // The log event is static. Without this the handler would stay subscribed and go on
            // collecting during later tests.
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Single(errors);
        Assert.Contains("good.Update", Recorder.Take());
    }

    [Fact]
    public void A_component_disabled_during_the_update_pass_is_skipped_in_that_pass()
    {
        // The first component joined earlier, so its Update runs before the victim's and disables
        // it while the pass is still under way.
        var first = new SceneObject("first").AddComponent<Disabler>();
        var victim = new SceneObject("victim").AddComponent<Disabler>();
        first.Victim = victim;
        _engine.Frame();
        Assert.Equal(1, first.Updates);
        Assert.Equal(0, victim.Updates);
        victim.Enabled = true;
        _engine.Frame();
        Assert.Equal(1, victim.Updates);
    }

    [Fact]
    public void Application_callbacks_reach_live_components_only()
    {
        var window = new HeadlessWindowBackend();
        window.Open(8, 8, "test", resizable: false);
        var loop = new EngineLoop(_engine.Clock, null, window);
        var listener = new SceneObject("listener").AddComponent<FocusListener>();
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        var inactive = sleeping.AddComponent<FocusListener>();

        // Focus is lost once but two steps follow, so the single "focus False" and "pause True"
        // show that the loop reports the change and not the state of each frame. "quit" comes from
        // Shutdown.
        window.IsFocused = false;
        loop.Step();
        loop.Step();
        loop.Shutdown();

        Assert.Equal(["focus False", "pause True", "quit"], listener.Calls);
        Assert.Empty(inactive.Calls);
    }

    private sealed class Throwing : EngineBehaviour
    {
        /// <summary>
        /// Private and not an override: the engine finds callbacks by method name.
        /// </summary>
        private void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Disabler : EngineBehaviour
    {
        public Disabler? Victim { get; set; }
        public int Updates { get; private set; }

        private void Update()
        {
            Updates++;
            if (Victim is not null) Victim.Enabled = false;
            // Makes the component act once. Otherwise the second frame would disable the victim
            // again before its turn, and its count would stay 0.
            Victim = null;
        }
    }

    private sealed class FocusListener : EngineBehaviour
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// A formatted bool is capitalised, hence "focus False" in the expected list.
        /// </summary>
        private void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
        private void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        private void OnApplicationQuit() => Calls.Add("quit");
    }
}
