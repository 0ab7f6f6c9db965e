/*
 * Checks what a ScriptAppDomain reports about the types in a compiled hot-fix image, both before
 * any of its code runs and after. The tests compile the shared Source through HotFix, load it, and
 * look types up in LoadedTypes or through GetType. Two of them assert that IsExecutionLoaded is
 * still false afterwards, so plain lookups must not start execution. The others cover how
 * LoadAssembly treats its input: short reads, trailing bytes, a second load, malformed images and
 * symbols of a different image. Each test disposes its own domain, so no loaded state passes
 * between them.
 */
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Loading;

public class ReflectionViewTests
{
    /// <summary>
    /// Outer holds a constant beside a plain static field, two constructors and a nested type, so
    /// each lookup has a near miss to tell apart. Hero derives from a host class and Boss from
    /// Hero, which puts a hot-fix type between Boss and the adapted host base.
    /// </summary>
    private const string Source = """
        namespace Game
        {
            public class Outer
            {
                public const int Max = 42;
                public static int Counter;
                public Outer() { }
                public Outer(int start) { Counter = start; }
                public int Add(int a, int b) => a + b;
                public class Inner { }
            }
            public class Hero : ScriptRuntime.Tests.Fixtures.HostBehaviour
            {
                public override string Describe() => "hero";
            }
            public class Boss : Hero { }
        }
        """;

    [Fact]
    public void Lists_hot_fix_types_by_reflection_name_without_running_them()
    {
        using var domain = HotFix.Load(Source);

        var outer = domain.LoadedTypes["Game.Outer"];
        Assert.True(outer.IsHotFix);
        Assert.Equal("Outer", outer.Name);
        // Nested types are keyed as reflection's FullName writes them, with a plus sign, while
        // Name is only the last part. The same view object must come back through both routes.
        Assert.Same(domain.LoadedTypes["Game.Outer+Inner"], Assert.Single(outer.NestedTypes));
        Assert.Equal("Inner", outer.NestedTypes[0].Name);
        Assert.Equal([".ctor", ".ctor", "Add"], outer.Methods.Select(m => m.Name));
        Assert.Equal(2, outer.GetMethod("Add", 2)!.ParameterCount);
        // Lookup goes by name and parameter count, so the count alone picks Outer(int) over the
        // parameterless constructor.
        Assert.Equal(1, outer.GetMethod(".ctor", 1)!.ParameterCount);
        Assert.Null(outer.GetMethod("Add", 3));
        Assert.Equal(42, outer.GetConstant("Max"));
        // A field that exists but is not constant gives null, while a name with no field at all
        // throws. Callers can therefore tell the two cases apart.
        Assert.Null(outer.GetConstant("Counter"));
        Assert.Throws<MissingFieldException>(() => outer.GetConstant("Missing"));
        // .NET metadata carries a <Module> pseudo-type for global members, and the view must leave
        // it out.
        Assert.DoesNotContain("<Module>", domain.LoadedTypes.Keys);
        Assert.False(domain.IsExecutionLoaded);
    }

    [Fact]
    public void Finds_host_types_after_hot_fix_ones()
    {
        using var domain = HotFix.Load(Source);

        Assert.Same(domain.LoadedTypes["Game.Boss"], domain.GetType("Game.Boss"));
        // The host type is found by its full name although the image does not define it. Its view
        // is marked as not hot-fix and already has a runtime type behind it.
        var host = domain.GetType(typeof(HostCounter).FullName!)!;
        Assert.False(host.IsHotFix);
        Assert.Equal(typeof(HostCounter), host.ReflectionType);
        Assert.NotNull(host.GetMethod("Next", 1));
        Assert.Null(domain.GetType("Game.Nothing"));
        Assert.False(domain.IsExecutionLoaded);
    }

    [Fact]
    public void Reports_an_adapted_host_base_as_its_adaptor_once_registered()
    {
        using var domain = HotFix.Load(Source);
        var hero = domain.LoadedTypes["Game.Hero"];

        // The same hero view is asked for its base before and after the registration, so BaseType
        // must not hold on to its first answer.
        Assert.Equal(typeof(HostBehaviour), hero.BaseType!.ReflectionType);
        domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor());

        Assert.Equal(typeof(HostBehaviourAdaptor.Adaptor), hero.BaseType!.ReflectionType);
        Assert.True(typeof(ICrossBindingAdaptor).IsAssignableFrom(hero.BaseType.ReflectionType));
        // Only the direct link to the host class turns into the adaptor: the base of Boss stays
        // the Hero view itself.
        Assert.Same(hero, domain.LoadedTypes["Game.Boss"].BaseType);
        // Boss declares no Describe, so GetMethod has to search the base types as well.
        Assert.Equal("Describe", domain.LoadedTypes["Game.Boss"].GetMethod("Describe", 0)!.Name);
    }

    [Fact]
    public void Reads_the_whole_image_from_a_stream_of_short_reads_left_at_its_end_with_padding_after_it()
    {
        // A decrypting stream hands out the cipher's padding block after the image.
        const int PaddingBlock = 16;
        var image = HotFix.Compile(Source);
        var stream = new TrickleStream([.. image.Assembly, .. Enumerable.Repeat((byte)PaddingBlock, PaddingBlock)]);
        // The position is left at the end on purpose: LoadAssembly has to go back to the start
        // itself or it would read nothing.
        stream.Seek(0, SeekOrigin.End);
        using var domain = new ScriptAppDomain();

        domain.LoadAssembly(stream);
        // This must come before Invoke, because registrations are refused once hot-fix code has
        // run.
        domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor());

        // Running Add is what loads the image for execution, and the ReflectionType and
        // ReflectionMethod checks below rely on that.
        Assert.Equal(3, domain.Invoke("Game.Outer", "Add", domain.Instantiate("Game.Outer"), 1, 2));
        // The view's definitions point at the loaded types and methods, nested ones included.
        Assert.All(domain.LoadedTypes, pair => Assert.Equal(pair.Key, pair.Value.ReflectionType.FullName));
        Assert.All(domain.LoadedTypes.Values.SelectMany(type => type.Methods), method =>
        {
            Assert.Equal(method.Name, method.ReflectionMethod.Name);
            Assert.Equal(method.DeclaringType.ReflectionType, method.ReflectionMethod.DeclaringType);
        });
    }

    [Fact]
    public void Loads_an_image_only_once()
    {
        var image = HotFix.Compile(Source);
        using var domain = new ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(image.Assembly));

        // The second call gets a fresh stream, so the exception comes from the domain already
        // holding an image and not from a used-up stream.
        Assert.Throws<InvalidOperationException>(() => domain.LoadAssembly(new MemoryStream(image.Assembly)));
    }

    /// <summary>
    /// The three cases fail at different depths: no bytes at all, the two-byte MZ signature
    /// followed by plain text, and a real image cut to its first quarter.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages()
    {
        var image = HotFix.Compile(Source).Assembly;
        return new()
        {
            { "empty", [] },
            { "not an image", "MZ but nothing else follows"u8.ToArray() },
            { "truncated", image[..(image.Length / 4)] },
        };
    }

    /// <summary>
    /// The unused string argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadImages))]
    public void Refuses_a_bad_image_and_keeps_the_domain_empty(string _, byte[] bytes)
    {
        using var domain = new ScriptAppDomain();

        var error = Assert.Throws<BadImageFormatException>(() => domain.LoadAssembly(new MemoryStream(bytes)));

        Assert.Contains("hot-fix image", error.Message);
        // A refused load must leave no types behind, not even those read before the error was met.
        Assert.Empty(domain.LoadedTypes);
    }

    [Fact]
    public void Refuses_symbols_of_another_image()
    {
        var image = HotFix.Compile(Source);
        // These symbols are well formed but come from a separate compilation, so only matching
        // them against the image can reveal the mistake.
        var otherSymbols = HotFix.Compile("public class Other { }").Symbols;
        using var domain = new ScriptAppDomain();

        var error = Assert.Throws<ScriptRuntimeException>(
            () => domain.LoadAssembly(new MemoryStream(image.Assembly), new MemoryStream(otherSymbols)));

        Assert.Contains("symbols", error.Message);
        Assert.Empty(domain.LoadedTypes);
    }
}
