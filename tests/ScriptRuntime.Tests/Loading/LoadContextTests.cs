/*
 * Checks the load context in which hot-fix code runs and what disposing a domain does to it. The
 * flag given to the ScriptAppDomain constructor decides whether that context is collectible. The
 * tests instantiate a type where they need the image to have run, because loading alone does not
 * lead to an Unloading announcement. Load builds the domain without disposing it, so each test
 * does that itself.
 */
using System.Runtime.Loader;
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Loading;

public class LoadContextTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hot_fix_code_runs_in_a_context_of_the_kind_the_domain_was_made_with(bool collectible)
    {
        using var domain = Load(collectible, "namespace Game { public class Thing { public int Twice(int n) => 2 * n; } }");

        var thing = domain.Instantiate("Game.Thing");

        Assert.Equal(collectible, domain.IsCollectible);
        Assert.Equal(collectible, AssemblyLoadContext.GetLoadContext(thing.GetType().Assembly)!.IsCollectible);
        Assert.True(domain.IsHotFixObject(thing));
        Assert.True(domain.IsHotFixType(thing.GetType()));
        Assert.False(domain.IsHotFixType(typeof(HostCounter)));
        Assert.Equal(14, domain.Invoke("Game.Thing", "Twice", thing, 7));
    }

    // An image that cannot be unloaded stays among the process's assemblies; it is still no host assembly to the
    // domains after it.
    [Fact]
    public void A_later_domain_does_not_take_an_earlier_non_collectible_image_for_a_host_assembly()
    {
        // Disposing this domain cannot remove its assembly from the process, because the context
        // is not collectible. The instantiation makes sure the assembly really was loaded.
        var earlier = Load(collectible: false, "namespace Game { public class OnlyInTheEarlierImage { } }");
        earlier.Instantiate("Game.OnlyInTheEarlierImage");
        earlier.Dispose();

        using var later = Load(collectible: false, "namespace Game { public class Thing { } }");

        // A search through all assemblies of the process would find the earlier type, so null
        // shows that the image was left out.
        Assert.Null(later.GetType("Game.OnlyInTheEarlierImage"));
        Assert.Throws<ObjectDisposedException>(() => earlier.Instantiate("Game.OnlyInTheEarlierImage"));
    }

    [Fact]
    public void Disposing_a_domain_whose_image_ran_announces_its_assembly_once_and_unloads_past_a_failing_handler()
    {
        var domain = Load(collectible: true, "namespace Game { public class Thing { } }");
        var assembly = domain.Instantiate("Game.Thing").GetType().Assembly;
        var seen = new List<System.Reflection.Assembly>();
        // Handlers run in the order they were added, so the assembly is recorded before the second
        // handler throws.
        domain.Unloading += seen.Add;
        domain.Unloading += _ => throw new InvalidOperationException("cache fault");

        // The handler's exception reaches the caller, yet the domain ends up disposed. The second
        // Dispose neither throws nor announces again, so the list below holds the assembly once.
        var error = Assert.Throws<InvalidOperationException>(domain.Dispose);
        domain.Dispose();

        Assert.Equal("cache fault", error.Message);
        Assert.Equal([assembly], seen);
        Assert.Throws<ObjectDisposedException>(() => domain.Instantiate("Game.Thing"));
    }

    [Fact]
    public void Disposing_a_domain_whose_image_never_ran_announces_nothing()
    {
        var domain = Load(collectible: true, "namespace Game { public class Thing { } }");
        var announced = false;
        domain.Unloading += _ => announced = true;

        // Nothing was instantiated or invoked, so there is no running assembly to announce.
        domain.Dispose();

        Assert.False(announced);
    }

    private static ScriptAppDomain Load(bool collectible, string source)
    {
        var domain = new ScriptAppDomain(collectible);
        domain.LoadAssembly(new MemoryStream(HotFix.Compile(source).Assembly));
        return domain;
    }
}
