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
        var earlier = Load(collectible: false, "namespace Game { public class OnlyInTheEarlierImage { } }");
        earlier.Instantiate("Game.OnlyInTheEarlierImage");
        earlier.Dispose();

        using var later = Load(collectible: false, "namespace Game { public class Thing { } }");

        Assert.Null(later.GetType("Game.OnlyInTheEarlierImage"));
        Assert.Throws<ObjectDisposedException>(() => earlier.Instantiate("Game.OnlyInTheEarlierImage"));
    }

    private static ScriptAppDomain Load(bool collectible, string source)
    {
        var domain = new ScriptAppDomain(collectible);
        domain.LoadAssembly(new MemoryStream(HotFix.Compile(source).Assembly));
        return domain;
    }
}
