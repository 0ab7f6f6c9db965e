/*
 * Checks how ILMethodPrewarmHelper spreads the preparation of script methods over frames.
 * AddPrewarm and AddPrepare collect methods in prepares, StartPrepare moves them to the
 * prewarmMethods queue and sets everyMax, and each engine frame then takes up to that many entries
 * off the queue. Class names are looked up in InitKestrel.Appdomain, so the script image has to be
 * loaded first; the _hotFix field initialiser does that before the constructor adds the helper.
 */
using Engine;
using Kestrel.HotFix.Host;
using Kestrel.HotFix.Host.Reflection;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host.Reflection;

public sealed class ILMethodPrewarmHelperTests : IDisposable
{
    // Game.Seven declares seven methods (its constructor included), as its nested class and Game.Other declare two.
    private readonly LoadedHotFix _hotFix = new("""
        namespace Game
        {
            public class Seven
            {
                public int A() => B() + 1;
                public int B() => 2;
                public static void C() { }
                public void D() { }
                public void E() { }
                public void F() { }

                public class Inner
                {
                    public void G() { }
                }
            }

            public class Other
            {
                public void H() { }
            }
        }
        """);

    private readonly ILMethodPrewarmHelper _helper;

    public ILMethodPrewarmHelperTests()
    {
        // Adding the component runs its creation step, which also makes it
        // ILMethodPrewarmHelper.Instance.
        _helper = new SceneObject("prewarm").AddComponent<ILMethodPrewarmHelper>();
    }

    public void Dispose() => _hotFix.Dispose();

    private int Queued => _helper.prewarmMethods.Count;

    [Fact]
    public void The_creation_step_survives_scene_loads_and_becomes_the_instance()
    {
        Assert.Same(_helper, ILMethodPrewarmHelper.Instance);
        Assert.Equal("DontDestroyOnLoad", _helper.SceneObject.Scene.Name);
        Assert.Equal(ILMethodPrewarmHelper.DefaultEveryMax, _helper.everyMax);
    }

    [Fact]
    public void Seven_methods_at_three_a_frame_are_prepared_three_three_and_one()
    {
        foreach (var method in Methods("Game.Seven"))
            _helper.AddPrewarm(method);
        Assert.Equal(7, _helper.prepares.Count);

        _helper.StartPrepare(3);
        // The first entry is the count before any frame. With a budget of 3 the queue goes 7, 4,
        // 1, 0; the last frame takes the one method that is left.
        var left = new List<int> { Queued };
        for (var frame = 0; frame < 3; frame++)
        {
            _hotFix.Engine.Frame();
            left.Add(Queued);
        }

        Assert.Equal([7, 4, 1, 0], left);
        Assert.Empty(_helper.prepares);
    }

    [Fact]
    public void A_class_is_collected_with_its_nested_classes_and_each_method_once()
    {
        // The three calls overlap on purpose. The first collects Seven's 7 methods, the second
        // adds only the 2 of Inner, and the third adds nothing, which leaves 9 in order of first
        // collection.
        _helper.AddPrepare("Game.Seven", recursive: false);
        _helper.AddPrepare("Game.Seven", recursive: true);
        _helper.AddPrewarm(Methods("Game.Seven")[0]);

        Assert.Equal(Methods("Game.Seven").Concat(Methods("Game.Seven+Inner")), _helper.prepares);
    }

    [Theory]
    [InlineData("Game.Missing")]
    [InlineData("System.String")]
    public void Unknown_names_and_host_classes_are_ignored(string type)
    {
        // System.String exists, but as a host class it has no script methods to prepare, so it is
        // treated like an unknown name.
        _helper.AddPrepare(type, recursive: true);

        Assert.Empty(_helper.prepares);
    }

    [Fact]
    public void Starting_with_nothing_collected_only_sets_the_budget()
    {
        _helper.StartPrepare(4);
        _hotFix.Engine.Frame();

        Assert.Equal(4, _helper.everyMax);
        Assert.Equal(0, Queued);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_budget_that_would_never_drain_the_queue_is_refused_and_nothing_moves(int everyMax)
    {
        // Other brings two methods, H and its constructor. Both must still be in prepares after
        // the exception, so the budget is checked before anything is moved or everyMax is changed.
        _helper.AddPrepare("Game.Other", recursive: true);

        Assert.Throws<ArgumentOutOfRangeException>(() => _helper.StartPrepare(everyMax));
        Assert.Equal(2, _helper.prepares.Count);
        Assert.Equal((0, ILMethodPrewarmHelper.DefaultEveryMax), (Queued, _helper.everyMax));
    }

    [Fact]
    public void An_empty_entry_is_skipped_but_counts_against_the_budget()
    {
        // Null plus Other's two methods makes three entries. With a budget of 2 the first frame
        // uses one turn on the null and one on a method, leaving 1. If the null were free, the
        // queue would already be empty.
        _helper.AddPrewarm(null);
        _helper.AddPrepare("Game.Other", recursive: true);
        _helper.StartPrepare(2);

        _hotFix.Engine.Frame();
        Assert.Equal(1, Queued);
        _hotFix.Engine.Frame();
        Assert.Equal(0, Queued);
    }

    [Fact]
    public void Clear_forgets_the_collected_and_the_queued_methods()
    {
        _helper.AddPrepare("Game.Seven", recursive: true);
        _helper.StartPrepare(1);
        // Collecting again after StartPrepare leaves entries in both places, in the queue and in
        // prepares, so Clear has to empty both.
        _helper.AddPrepare("Game.Other", recursive: true);

        _helper.Clear();
        _hotFix.Engine.Frame();

        Assert.Empty(_helper.prepares);
        Assert.Equal(0, Queued);
    }

    /// <summary>
    /// The list includes the constructor. An unknown class name fails with a null reference here.
    /// </summary>
    private static IReadOnlyList<ScriptRuntime.IMethod> Methods(string type) => InitKestrel.Appdomain!.GetType(type)!.Methods;
}
