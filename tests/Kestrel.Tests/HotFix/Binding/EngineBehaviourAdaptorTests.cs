/*
 * Tests the adaptor component that stands in the scene for a hosted instance and forwards engine
 * callbacks to it. The helpers Bind and Activate repeat the steps of the class binding: add a
 * disabled adaptor, attach the instance, then enable it and invoke Awake. Frames then drive the
 * engine, and the nested guest classes record each callback they receive, so the tests compare
 * exact sequences. The first test instead compares the callback lists of engine and adaptor by
 * reflection.
 */
using System.Collections;
using System.Reflection;
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;
using Adaptor = Kestrel.HotFix.Binding.EngineBehaviourAdapter.Adaptor;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class EngineBehaviourAdaptorTests
{
    /// <summary>
    /// Half the 0.02 s used where a FixedUpdate is wanted; a first frame of this length brings
    /// none.
    /// </summary>
    private const double Step = 0.01;

    private readonly KestrelBed _bed = new(window: (960, 540));
    /// <summary>
    /// Initializers run in textual order, so the bed's fresh engine exists before this object is
    /// created in it.
    /// </summary>
    private readonly SceneObject _object = new("carrier");

    // The engine grows callbacks (UI and 3D ones among them); the adaptor must forward each, and only those.
    [Fact]
    public void The_adaptor_forwards_exactly_the_callbacks_the_engine_raises()
    {
        // A property counts as a callback by its type, a MethodInfo or a generic Action of any
        // arity, so new engine callbacks are picked up without naming them.
        static bool IsCallback(PropertyInfo property) => property.PropertyType == typeof(MethodInfo)
            || property.PropertyType == typeof(Action<Component>) || property.PropertyType.Name.StartsWith("Action`", StringComparison.Ordinal);
        // Both lookups go by type name, and throwOnError makes a renamed type fail here with a
        // clear error.
        var raised = typeof(Component).Assembly.GetType("Engine.CallbackMethods", throwOnError: true)!
            .GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(IsCallback).Select(p => p.Name).Order().ToArray();
        var looked = typeof(Adaptor).Assembly.GetType("Kestrel.HotFix.Binding.HostedCallbacks", throwOnError: true)!
            .GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.Name != "StartRoutine" && IsCallback(p)).ToArray();

        // Guards the comparison below, which would also pass if the filter matched nothing on
        // either side.
        Assert.Contains("OnTransformParentChanged", raised);
        Assert.Equal(raised, looked.Select(p => p.Name).Order());
        foreach (var callback in looked)
        {
            // The hosted callback's arguments after the instance are the engine callback's own.
            var parameters = callback.PropertyType.GetGenericArguments().Skip(1).ToArray();
            // DeclaredOnly demands that the adaptor itself declares the method. For a callback
            // typed as an action of instance and bool, that means a non-public void method with a
            // single bool.
            Assert.True(typeof(Adaptor).GetMethod(callback.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                parameters) is { ReturnType: var returns } && returns == typeof(void), $"the adaptor does not forward {callback.Name}");
        }
    }

    [Fact]
    public void A_bound_behaviour_is_created_started_and_updated_through_its_adaptor_on_the_adaptors_object()
    {
        var guest = new Journaled();
        var adaptor = Bind(_object, guest);
        // Bind leaves the adaptor disabled, so attaching an instance alone calls nothing on it.
        Assert.Empty(guest.Calls);

        Activate(adaptor);
        Assert.Equal(["Awake", "OnEnable"], guest.Take());
        Frame(0.02);

        Assert.Equal(["Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI"], guest.Take());
        Assert.Same(_object, guest.SceneObject);
        Assert.Equal(typeof(Journaled).FullName, adaptor.ToString());
        Assert.True(adaptor.awaked);
        Assert.False(adaptor.isAwaking);
    }

    [Fact]
    public void Disabling_and_enabling_the_adaptor_reaches_the_hosted_behaviour()
    {
        var guest = new Journaled();
        var adaptor = Bind(_object, guest);
        Activate(adaptor);
        guest.Take();

        // The switch is flipped on the guest and later back on the adaptor: both sides share one
        // enabled state. The frame between them adds no call, not even Start, because the pair is
        // disabled.
        guest.Enabled = false;
        Frame();
        adaptor.Enabled = true;

        Assert.Equal(["OnDisable", "OnEnable"], guest.Take());
        Assert.True(guest.Enabled);
    }

    [Fact]
    public void On_an_inactive_object_creation_waits_for_the_first_poll_after_activation_then_enable_and_start_follow()
    {
        _object.SetActive(false);
        var guest = new Journaled();
        var adaptor = Bind(_object, guest);
        Activate(adaptor);
        Frames(5);
        Assert.Empty(guest.Calls);
        // isAwaking marks the wait: activation was requested, but the creation method has not run
        // yet.
        Assert.True(adaptor.isAwaking);

        _object.SetActive(true);
        // SetActive does not run the creation method by itself; a poll in a later frame does.
        Assert.Empty(guest.Calls);
        Frames(2);

        // Frame callbacks of the frames before the creation are held back, so the hosted class sees the usual order.
        Assert.Equal(["Awake", "OnEnable", "Start", "LateUpdate", "OnGUI"], guest.Take()[..5]);
    }

    [Fact]
    public void Destroying_the_object_while_the_creation_waits_means_the_creation_method_never_runs()
    {
        _object.SetActive(false);
        var guest = new Journaled();
        Activate(Bind(_object, guest));

        // Destroyed while still waiting; the frames after it give the pending poll the chance to
        // run, and it must not call Awake.
        EngineObject.Destroy(_object);
        Frames(5);

        Assert.Empty(guest.Calls);
        // The reference is still set, but the engine's equality operator treats the guest as null
        // once its adaptor is destroyed.
        Assert.True(guest == null);
    }

    [Fact]
    public void A_class_without_a_creation_method_is_never_told_it_was_enabled()
    {
        var guest = new WithoutAwake();
        var adaptor = Bind(_object, guest);
        Activate(adaptor);
        Frame();
        adaptor.Enabled = false;
        adaptor.Enabled = true;

        // OnEnable depends on a creation method having run, so neither enabling is forwarded.
        // OnDisable has no such condition and still arrives.
        Assert.Equal(["Update", "OnDisable"], guest.Calls);
        Assert.False(adaptor.awaked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_KBehaviour_or_plain_class_gets_its_creation_method_and_nothing_else(bool kBehaviour)
    {
        // The guest has private methods with callback names such as Update and OnDestroy, so a
        // call forwarded by mistake would show up in the list.
        var guest = new PlainJournaled();
        var adaptor = Bind(_object, guest, kBehaviour);

        Activate(adaptor);
        Frames(2);
        adaptor.Enabled = false;
        adaptor.Enabled = true;
        // Shutdown destroys the adaptor, which marks itself even though no OnDestroy reaches the
        // guest.
        _bed.Loop.Shutdown();

        Assert.Equal(["Awake"], guest.Calls);
        Assert.True(adaptor.destoryed);
    }

    [Fact]
    public void Destroying_the_adaptor_marks_it_and_forwards_disable_and_destroy()
    {
        var guest = new Journaled();
        var adaptor = Bind(_object, guest);
        Activate(adaptor);
        guest.Take();

        EngineObject.Destroy(adaptor);
        Frame();

        // Destruction takes effect within the frame, after LateUpdate and before OnGUI, so the
        // guest still gets its first Start and Update.
        Assert.Equal(["Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], guest.Take());
        Assert.True(adaptor.destoryed);
        Assert.True(guest == null);
        adaptor.Reset();
        Assert.False(adaptor.destoryed);
    }

    [Fact]
    public void Application_focus_pause_and_quit_reach_the_hosted_behaviour_with_their_state()
    {
        var guest = new Journaled();
        Activate(Bind(_object, guest));
        Frame();
        guest.Take();

        // The change of focus is noticed in the next frame. That frame lasts zero seconds, so no
        // FixedUpdate mixes into the expected calls.
        _bed.Window!.IsFocused = false;
        _bed.Frame(0);
        _bed.Loop.Shutdown();

        // Focus and pause come before the Update of their frame; the last three calls come from
        // Shutdown.
        Assert.Equal(
            ["OnApplicationFocus False", "OnApplicationPause True", "Update", "LateUpdate", "OnGUI", "OnApplicationQuit", "OnDisable", "OnDestroy"],
            guest.Take());
    }

    [Fact]
    public void The_first_frame_step_waits_once_for_an_instance_that_is_not_set_yet()
    {
        // This adaptor skips Bind and Activate: it stays enabled and runs its first frame without
        // an instance. Start is therefore still owed when the guest arrives, while Awake is not
        // called.
        var adaptor = _object.AddComponent<Adaptor>();
        Frame();
        var guest = new Journaled();
        adaptor.ILInstance = guest;
        guest.SetCounterpart(adaptor);
        Frame();

        Assert.Single(guest.Calls, "Start");
        Assert.DoesNotContain("Awake", guest.Calls);
    }

    [Fact]
    public void Callbacks_are_found_on_the_most_derived_declaration_with_matching_parameters_and_a_routine_start_runs_as_a_coroutine()
    {
        var guest = new Derived();
        Activate(Bind(_object, guest));
        Frame();
        Frame();

        // Awake and Update come from Derived although Base declares them too, and LateUpdate is
        // found on Base. Start runs up to its yield in the first frame and resumes in the second,
        // between Update and LateUpdate.
        Assert.Equal(["Derived.Awake", "Start until yield", "Derived.Update", "Base.LateUpdate", "Derived.Update", "Start after yield", "Base.LateUpdate"],
            guest.Calls);
    }

    [Fact]
    public void A_failing_creation_method_is_logged_and_the_enable_call_is_held_back()
    {
        using var log = new LogRecorder();
        var guest = new FailingAwake();
        var adaptor = Bind(_object, guest);

        // Returns normally although the guest's Awake throws: the adaptor catches the exception
        // and logs it. Had it escaped, the reflection call would throw here.
        Activate(adaptor);
        Frame();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("NullReferenceException"));
        Assert.False(adaptor.awaked);
        // Awake throws before it can record itself, and OnEnable is held back because awaked
        // stayed false; frame callbacks still go through.
        Assert.Equal(["Update"], guest.Calls);
    }

    [Fact]
    public void Adaptors_made_by_the_description_hold_their_instance_and_domain()
    {
        var description = new EngineBehaviourAdapter();
        var guest = new Journaled();

        var adaptor = description.CreateCLRInstance(null!, guest);

        Assert.Same(guest, adaptor.ILInstance);
        Assert.True(adaptor.isEngineBehaviour);
        Assert.False(adaptor.isKBehaviour);
        Assert.Equal(typeof(EngineBehaviour), description.BaseCLRType);
        Assert.Equal(typeof(Adaptor), description.AdaptorType);
        // Without an instance there is no hosted class to name, so the text must differ from the
        // hosted one.
        Assert.NotEqual(typeof(Journaled).FullName, new Adaptor().ToString());
    }

    // What the class binding does when it adds a class and activates it.
    private static Adaptor Bind(SceneObject target, object instance, bool kBehaviour = false)
    {
        var adaptor = target.AddComponent<Adaptor>();
        // Disabled before the instance is set, so no callback reaches the guest until Activate.
        adaptor.Enabled = false;
        adaptor.ILInstance = instance;
        // Links the behaviour to its adaptor, through which it gets its scene object and enabled
        // state; other classes have no such link.
        if (instance is EngineBehaviour behaviour) behaviour.SetCounterpart(adaptor);
        adaptor.isEngineBehaviour = instance is EngineBehaviour;
        adaptor.isKBehaviour = kBehaviour;
        return adaptor;
    }

    private static void Activate(Adaptor adaptor)
    {
        adaptor.Enabled = true;
        // Awake is private, so reflection calls it. It has to come after ILInstance is set, since
        // it is what runs the hosted creation method.
        typeof(Adaptor).GetMethod("Awake", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(adaptor, null);
    }

    private void Frame(double seconds = Step)
    {
        _bed.Frame(seconds);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public class Journaled : EngineBehaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Copies the calls before clearing, so the result stays intact and the next check sees
        /// only later calls.
        /// </summary>
        public string[] Take()
        {
            var calls = Calls.ToArray();
            Calls.Clear();
            return calls;
        }

        private void Awake() => Calls.Add("Awake");
        private void OnEnable() => Calls.Add("OnEnable");
        private void Start() => Calls.Add("Start");
        private void FixedUpdate() => Calls.Add("FixedUpdate");
        private void Update() => Calls.Add("Update");
        private void LateUpdate() => Calls.Add("LateUpdate");
        private void OnGUI() => Calls.Add("OnGUI");
        private void OnDisable() => Calls.Add("OnDisable");
        private void OnDestroy() => Calls.Add("OnDestroy");
        private void OnApplicationFocus(bool focus) => Calls.Add($"OnApplicationFocus {focus}");
        private void OnApplicationPause(bool pause) => Calls.Add($"OnApplicationPause {pause}");
        private void OnApplicationQuit() => Calls.Add("OnApplicationQuit");
    }

    private sealed class WithoutAwake : EngineBehaviour
    {
        public List<string> Calls { get; } = [];
        private void OnEnable() => Calls.Add("OnEnable");
        private void Update() => Calls.Add("Update");
        private void OnDisable() => Calls.Add("OnDisable");
    }

    private sealed class FailingAwake : EngineBehaviour
    {
        public List<string> Calls { get; } = [];
        public string? Missing { get; set; }
        /// <summary>
        /// Missing is never set in the test, so this throws a NullReferenceException before Add is
        /// reached.
        /// </summary>
        private void Awake() => Calls.Add(Missing!.ToUpperInvariant());
        private void OnEnable() => Calls.Add("OnEnable");
        private void Update() => Calls.Add("Update");
    }

    // A KBehaviour or plain hot-fix class: not an engine behaviour, though it has methods of the callbacks' names.
    private sealed class PlainJournaled
    {
        public List<string> Calls { get; } = [];
        private void Awake() => Calls.Add("Awake");
        private void OnEnable() => Calls.Add("OnEnable");
        private void Start() => Calls.Add("Start");
        private void Update() => Calls.Add("Update");
        private void OnDisable() => Calls.Add("OnDisable");
        private void OnDestroy() => Calls.Add("OnDestroy");
        private void OnApplicationQuit() => Calls.Add("OnApplicationQuit");
    }

    /// <summary>
    /// Its methods are private, and reflection on a derived type does not return private methods of
    /// a base, so the lookup has to walk up the base types.
    /// </summary>
    private class Base : EngineBehaviour
    {
        public List<string> Calls { get; } = [];
        private void Awake() => Calls.Add("Base.Awake");
        private void Update() => Calls.Add("Base.Update");
        private void LateUpdate() => Calls.Add("Base.LateUpdate");
    }

    private sealed class Derived : Base
    {
        private void Awake() => Calls.Add("Derived.Awake");
        private void Update() => Calls.Add("Derived.Update");
        /// <summary>
        /// Takes an int where the focus callback passes a bool, so a lookup by name alone would
        /// pick the wrong method.
        /// </summary>
        private void OnApplicationFocus(int notTheFlag) => Calls.Add("wrong focus");

        /// <summary>
        /// Returns an IEnumerator, so calling it only creates the iterator; its body runs when it
        /// is started as a coroutine.
        /// </summary>
        private IEnumerator Start()
        {
            Calls.Add("Start until yield");
            yield return null;
            Calls.Add("Start after yield");
        }
    }
}
