/*
 * Checks that the cross-binding adaptors of the host program are found, registered and needed. One
 * table pairs adapted host types with their adaptor classes; the scan test compares the assembly
 * scan with it, and the registration theory looks up its rows in a loaded domain. The remaining
 * tests compile small hot-fix classes from source text and create them in a domain with adaptors,
 * in one without, or from a base that nothing adapts. Domains are created per test and disposed
 * with it, so no registration carries over.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Facets;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.HotFix.Host.Adaptors;
using Kestrel.HotFix.Host.Examples;
using Google.Protobuf;
using Kestrel.Tests.Fixtures;
using ScriptRuntime;

namespace Kestrel.Tests.HotFix.Host.Adaptors;

public sealed class CrossBindingAdaptorTests
{
    /// <summary>
    /// Eleven rows name nine adaptor classes, because CoroutineAdapter serves three interfaces; the
    /// scan test therefore removes duplicates before comparing. GenericExample has two rows since
    /// its two closed forms have separate adaptors. A new adaptor class in the host assembly needs
    /// a row here, or the scan test fails.
    /// </summary>
    public static TheoryData<Type, Type> AdaptedTypes => new()
    {
        { typeof(IEnumerator<object>), typeof(CoroutineAdapter) },
        { typeof(IEnumerator), typeof(CoroutineAdapter) },
        { typeof(IDisposable), typeof(CoroutineAdapter) },
        { typeof(Exception), typeof(ExceptionAdapter) },
        { typeof(IAsyncStateMachine), typeof(IAsyncStateMachineClassInheritanceAdaptor) },
        { typeof(IMessage), typeof(Adapt_IMessage) },
        { typeof(EngineBehaviour), typeof(EngineBehaviourAdapter) },
        { typeof(Window), typeof(WindowAdapter) },
        { typeof(ExampleAPI), typeof(ExampleAPIAdapter) },
        { typeof(GenericExample<HotFixObject>), typeof(GenericExampleAdapter1) },
        { typeof(GenericExample<GenericExampleAdapter2.Adaptor>), typeof(GenericExampleAdapter2) },
    };

    [Fact]
    public void The_scan_finds_every_adaptor_class_of_the_program_in_type_order()
    {
        var types = typeof(RegisterCrossBindingAdaptorHelper).Assembly.GetTypes();
        var found = RegisterCrossBindingAdaptorHelper.AdaptorClasses.ToArray();

        // Sorting both sides by name makes this a comparison of contents alone; an adaptor found
        // twice would still fail it.
        Assert.Equal(AdaptedTypes.Select(row => (Type)row[1]).Distinct().OrderBy(ByName), found.OrderBy(ByName));
        // The sort by position in GetTypes must leave the list unchanged, which shows that the
        // scan keeps the assembly's own type order.
        Assert.Equal(found.OrderBy(type => Array.IndexOf(types, type)), found);
    }

    [Theory]
    [MemberData(nameof(AdaptedTypes))]
    public void The_set_up_registers_an_adaptor_for_each_adapted_type(Type adapted, Type adaptor)
    {
        // The source declares nothing that uses an adaptor, so whatever the lookup finds was
        // registered by loading the domain.
        using var domain = HotFixFixture.Load("class Empty { }");

        Assert.IsType(adaptor, domain.GetCrossBindingAdaptor(adapted));
    }

    [Fact]
    public void The_helper_is_made_once_and_registers_into_each_new_domain()
    {
        using var first = HotFixFixture.Load("class Empty { }");
        // Read between the two loads, so that a second load replacing the helper would show in the
        // Same check.
        var helper = RegisterCrossBindingAdaptorHelper.Instance;
        using var second = HotFixFixture.Load("class Empty { }");

        Assert.NotNull(helper);
        Assert.Same(helper, RegisterCrossBindingAdaptorHelper.Instance);
        // The shared helper must still give the domains separate adaptor objects.
        Assert.NotSame(first.GetCrossBindingAdaptor(typeof(Exception)), second.GetCrossBindingAdaptor(typeof(Exception)));
    }

    // Each row is a hot-fix class deriving from one adapted type; true where the host base is a class, which the
    // runtime refuses without an adaptor (interfaces need none on .NET).
    [Theory]
    [InlineData("class Hot : System.Exception { public Hot() : base(\"hot\") { } }", typeof(Exception), true)]
    [InlineData("class Hot : Engine.EngineBehaviour { void Update() { } }", typeof(EngineBehaviour), true)]
    [InlineData("class Hot : Facets.Window { public override void OnInit() { } }", typeof(Window), true)]
    [InlineData("class Hot : Kestrel.HotFix.Host.Examples.ExampleAPI { public override string Greet(string n) => n; }", typeof(ExampleAPI), true)]
    [InlineData("class Hot : Kestrel.HotFix.Host.Examples.GenericExample<Hot> { }", typeof(GenericExample<>), true)]
    [InlineData("class Hot : Kestrel.HotFix.Host.Examples.GenericExample<Kestrel.HotFix.Host.Examples.GenericExampleAdapter2.Adaptor> { }", typeof(GenericExample<GenericExampleAdapter2.Adaptor>), true)]
    [InlineData("""
        class Hot : System.Collections.Generic.IEnumerator<object>
        {
            public object Current => 1;
            object System.Collections.IEnumerator.Current => Current;
            public bool MoveNext() => false;
            public void Reset() { }
            public void Dispose() { }
        }
        """, typeof(IEnumerator<object>), false)]
    [InlineData("""
        class Hot : System.Runtime.CompilerServices.IAsyncStateMachine
        {
            public void MoveNext() { }
            public void SetStateMachine(System.Runtime.CompilerServices.IAsyncStateMachine m) { }
        }
        """, typeof(IAsyncStateMachine), false)]
    [InlineData("""
        class Hot : Google.Protobuf.IMessage
        {
            public Google.Protobuf.Reflection.MessageDescriptor Descriptor => null;
            public void MergeFrom(Google.Protobuf.CodedInputStream input) { }
            public void WriteTo(Google.Protobuf.CodedOutputStream output) { }
            public int CalculateSize() => 0;
        }
        """, typeof(IMessage), false)]
    public void Hot_fix_classes_derive_from_each_adapted_type(string hotClass, Type adaptedBase, bool needsAdaptor)
    {
        // Uses is never called. It puts a compiled iterator and an async method into both domains,
        // so the source also has to load with those state machines present, even where no adaptor
        // is registered.
        var source = hotClass + """

            static class Uses
            {
                static System.Collections.IEnumerator Steps() { yield return 1; }
                static async System.Threading.Tasks.Task<int> Later() { await System.Threading.Tasks.Task.Yield(); return 1; }
            }
            """;
        using var adapted = HotFixFixture.Load(source);
        // Loading without adaptors must succeed even for class bases; the refusal is expected
        // later, at Instantiate.
        using var bare = HotFixFixture.Load(source, withAdaptors: false);

        var instance = adapted.Instantiate("Hot");
        Assert.True(DerivesFrom(instance.GetType(), adaptedBase), $"{instance.GetType()} is no {adaptedBase}");
        if (needsAdaptor)
        {
            // Just the ending is compared, since the start of the message varies with the row.
            var error = Assert.ThrowsAny<ScriptRuntimeException>(() => bare.Instantiate("Hot"));
            Assert.EndsWith(", need to generate adapter", error.Message);
        }
        else
            Assert.NotNull(bare.GetType("Hot")!.CreateUninitialized());
    }

    [Fact]
    public void A_hot_fix_class_of_another_host_base_fails_where_it_is_created()
    {
        // GComponent has no row in the table of adapted types, while Other has no host base beyond
        // object.
        using var domain = HotFixFixture.Load("class Hot : Facets.GComponent { } static class Other { public static int Run() => 1; }");

        // Running Other first proves that the unadapted class does not stop the program from
        // loading or its other classes from running.
        Assert.Equal(1, domain.Invoke("Other", "Run", null));
        var error = Assert.Throws<ScriptRuntimeException>(() => domain.Instantiate("Hot"));
        Assert.Equal("Hot derives from the host class Facets.GComponent, which no registered cross-binding adaptor adapts, need to generate adapter",
            error.Message);
    }

    /// <summary>
    /// An open generic such as GenericExample&lt;&gt; is not assignable from its closed forms, so
    /// those rows are matched by walking the base classes: for Hot : GenericExample&lt;Hot&gt;, the
    /// first base has the definition GenericExample&lt;&gt; and matches. Interfaces are not on that
    /// chain, so an open generic interface would give false.
    /// </summary>
    private static bool DerivesFrom(Type type, Type adapted)
    {
        if (!adapted.IsGenericTypeDefinition) return adapted.IsAssignableFrom(type);
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == adapted) return true;
        return false;
    }

    /// <summary>
    /// FullName is null for generic type parameters and some open constructions; the adaptor
    /// classes sorted here are ordinary named types.
    /// </summary>
    private static readonly Func<Type, string> ByName = type => type.FullName!;
}
