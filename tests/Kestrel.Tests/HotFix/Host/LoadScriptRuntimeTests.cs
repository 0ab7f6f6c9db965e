/*
 * Checks what LoadScriptRuntime.InitializeScriptRuntime sets up in a script domain: the behaviour
 * adaptor, the Vector3 binder, the delegate shapes and the convertors that turn script delegates
 * into host delegate types. Most tests build a HotFixBed from Source, fetch a delegate with
 * bed.Call and invoke it from the host, so the result depends on the convertor as well as on the
 * script lambda. Others take a convertor straight from the DelegateManager and feed it host
 * delegates. The set-up has to come before script code runs in a domain, and one test pins down
 * how it fails otherwise.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Facets;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Tests.Fixtures;
using ScriptRuntime;
using Sdk.Tether;
using Sdk.Tether.Web;

namespace Kestrel.Tests.HotFix.Host;

public sealed class LoadScriptRuntimeTests
{
    /// <summary>
    /// Failing and FailingThreadStart throw the same exception from the same kind of lambda. When
    /// one is reported and the other reaches the caller, the difference comes from the convertor of
    /// the delegate type and not from the script.
    /// </summary>
    private const string Source = """
        namespace HotUpdateScripts
        {
            public class Mover : Engine.EngineBehaviour { }
            public static class Hooks
            {
                public static Engine.EngineAction Failing() => () => throw new System.InvalidOperationException("boom");
                public static System.Threading.ThreadStart FailingThreadStart() => () => throw new System.InvalidOperationException("boom");
                public static System.Predicate<string> Long() => text => text.Length > 3;
                public static Facets.ListItemRenderer Renderer(System.Collections.Generic.List<int> seen) => (index, item) => seen.Add(index);
            }
        }
        """;

    [Fact]
    public void The_set_up_registers_every_step_with_the_domain()
    {
        using var bed = new HotFixBed(Source);
        var domain = bed.Domain;
        var delegates = domain.DelegateManager;

        Assert.IsType<EngineBehaviourAdapter>(domain.GetCrossBindingAdaptor(typeof(EngineBehaviour)));
        Assert.NotNull(domain.GetValueTypeBinder(typeof(Vector3)));
        Assert.Same(domain, LoadScriptRuntime.Appdomain);
        Assert.All(
            new[] { typeof(EngineAction), typeof(Predicate<string>), typeof(ThreadStart), typeof(ListItemRenderer), typeof(Comparison<int>), typeof(EventCallback0), typeof(EventHandler<MessageEventArgs>) },
            type => Assert.NotNull(delegates.GetConvertor(type)));
        Assert.All(
            new[] { typeof(Action<object>), typeof(Func<string, bool>), typeof(Action<int, GObject>), typeof(Func<string, bool, string, string>), typeof(Action<SceneObject, Action>), typeof(Action<UIBehaviour, EngineObject>), typeof(Action<SceneObject, PointerEventData>), typeof(Action<TetherState>), typeof(Action<object, MessageEventArgs>), typeof(Action<SocketIOEvent>),
                typeof(Action<SceneObject, AxisEventData>), typeof(Func<LoopListView, int, LoopListItem>), typeof(Action<LoopListView, LoopListItem>), typeof(Action<LoopListItem, object>) },
            shape => Assert.True(delegates.IsShapeRegistered(shape), shape.Name));
        // A shape that was not registered must answer false; otherwise the checks above would also
        // pass if IsShapeRegistered answered true to everything.
        Assert.False(delegates.IsShapeRegistered(typeof(Action<string, string, string>)));
        Assert.Equal("HotUpdateScripts.Mover", domain.LoadedTypes["HotUpdateScripts.Mover"].FullName);
        // The script declares EngineBehaviour as base, yet the loaded type reports the adaptor
        // class in its place, which shows that the adaptor was known when the type was resolved.
        Assert.Equal(typeof(EngineBehaviourAdapter.Adaptor).FullName, domain.LoadedTypes["HotUpdateScripts.Mover"].BaseType!.FullName);
    }

    [Fact]
    public void A_second_set_up_reuses_the_convertors_of_the_first()
    {
        Func<Delegate, Delegate>?[] first;
        // The first bed is disposed before the second is built, so only the convertor delegates
        // outlive it.
        using (var bed = new HotFixBed(Source))
            first = [.. ConvertorTypes.Select(bed.Domain.DelegateManager.GetConvertor)];
        using var again = new HotFixBed(Source);

        // Delegates compare equal when target and method match, so this fails if the second set-up
        // builds convertors around new closures. The null check that follows is needed because two
        // lists of nulls would be equal as well.
        Assert.Equal(first, ConvertorTypes.Select(again.Domain.DelegateManager.GetConvertor));
        Assert.All(first, Assert.NotNull);
    }

    [Fact]
    public void A_set_up_after_the_image_ran_fails_at_the_first_step_and_nothing_is_caught()
    {
        using var bed = new HotFixBed(Source);
        // The bed only supplies the compiled image here. This second domain has had no set-up, so
        // its registries are empty when the image runs.
        using var domain = new ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(bed.Image.Assembly));
        // Without the adaptors the image's behaviours cannot be created, but running it closes the registries.
        Assert.NotNull(domain.LoadedTypes["HotUpdateScripts.Mover"].ReflectionType);

        Assert.Throws<InvalidOperationException>(() => LoadScriptRuntime.InitializeScriptRuntime(domain));
        // No adaptor means the step that threw left nothing behind, and no convertor means the
        // steps after it were not reached.
        Assert.Null(domain.GetCrossBindingAdaptor(typeof(EngineBehaviour)));
        Assert.Null(domain.DelegateManager.GetConvertor(typeof(EngineAction)));
    }

    [Fact]
    public void A_throwing_parameterless_engine_action_from_hot_fix_code_returns_normally_and_is_reported()
    {
        using var bed = new HotFixBed(Source);
        var action = (EngineAction)bed.Call("HotUpdateScripts.Hooks", "Failing")!;

        // With no current synchronization context the failure ends up in the log. The context is
        // cleared explicitly because the test runner may have installed one of its own. If the
        // exception escaped action(), the test would fail here.
        HotFixBed.WithContext(null, () => action());

        Assert.Contains(bed.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void Under_a_synchronization_context_the_failure_goes_to_that_context()
    {
        using var bed = new HotFixBed(Source);
        var action = (EngineAction)bed.Call("HotUpdateScripts.Hooks", "Failing")!;
        var context = new RecordingSynchronizationContext();

        HotFixBed.WithContext(context, () => action());

        Assert.Equal("boom", Assert.Single(context.Errors).Message);
        // The failure takes one route only: posted to the context, it must not be logged as well.
        Assert.DoesNotContain(bed.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_same_failure_as_a_thread_start_propagates_to_the_caller()
    {
        using var bed = new HotFixBed(Source);
        var start = (ThreadStart)bed.Call("HotUpdateScripts.Hooks", "FailingThreadStart")!;

        // The ThreadStart convertor adds no error handling, so the script's exception crosses into
        // the host with type and message intact.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => start()).Message);
    }

    /// <summary>
    /// The two texts sit on either side of the limit in Long: 4 &gt; 3 is true and 3 &gt; 3 is
    /// false.
    /// </summary>
    [Theory]
    [InlineData("abcd", true)]
    [InlineData("abc", false)]
    public void A_text_predicate_returns_exactly_the_functions_result(string text, bool expected)
    {
        using var bed = new HotFixBed(Source);
        var predicate = (Predicate<string>)bed.Call("HotUpdateScripts.Hooks", "Long")!;

        Assert.Equal(expected, predicate(text));
    }

    [Fact]
    public void A_list_item_renderer_passes_its_arguments_on_in_order()
    {
        using var bed = new HotFixBed(Source);
        var seen = new List<int>();
        var renderer = (ListItemRenderer)bed.Call("HotUpdateScripts.Hooks", "Renderer", seen)!;

        // The script lambda stores only the index, so the two calls leave 3 and then 5 in the list
        // that host and script share.
        renderer(3, new GObject());
        renderer(5, new GObject());

        Assert.Equal([3, 5], seen);
    }

    [Fact]
    public void A_delegate_of_the_wrong_shape_fails_with_an_invalid_cast_when_invoked_not_when_converted()
    {
        using var bed = new HotFixBed(Source);
        var convertor = bed.Domain.DelegateManager.GetConvertor(typeof(EngineAction))!;
        var calls = 0;
        // EngineAction takes no argument, so a one-argument delegate cannot stand behind it.
        // Conversion merely wraps it; the cast happens on the call and fails before wrong runs,
        // which is why calls stays 0. The cast error reaches the caller, unlike an exception
        // thrown by the script's own code.
        Action<string> wrong = _ => calls++;

        var converted = (EngineAction)convertor(wrong);

        Assert.Throws<InvalidCastException>(() => converted());
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Converting_one_delegate_twice_gives_two_host_delegates_that_both_call_it()
    {
        using var bed = new HotFixBed(Source);
        var convertor = bed.Domain.DelegateManager.GetConvertor(typeof(EngineAction<int>))!;
        var seen = new List<int>();
        Action<int> record = seen.Add;

        // Each conversion creates a new wrapper, so reference comparison cannot tell that both
        // lead to the same script delegate. The calls with 1 and 2 show that both wrappers reach
        // record.
        var first = (EngineAction<int>)convertor(record);
        var second = (EngineAction<int>)convertor(record);
        first(1);
        second(2);

        Assert.NotSame(first, second);
        Assert.Equal([1, 2], seen);
    }

    /// <summary>
    /// Both set-ups are read in this order, so the two convertor lists can be compared position by
    /// position.
    /// </summary>
    private static readonly Type[] ConvertorTypes =
    [
        typeof(BindableProperty<long>.onChange), typeof(EngineAction), typeof(Predicate<HotFixObject>), typeof(EventCallback0),
        typeof(TreeNodeRenderDelegate), typeof(Comparison<HotFixObject>), typeof(Comparison<int>),
        typeof(UIEventHandle<PointerEventData>), typeof(UIEventHandle<AxisEventData>), typeof(EngineAction<Vector2>),
    ];
}
