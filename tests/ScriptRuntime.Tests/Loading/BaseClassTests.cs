/*
 * Checks how a domain treats hot-fix classes by their host base class. A base with a registered
 * adaptor works and its overrides are reached through host calls, while a base that is not adapted
 * or cannot be found fails when the class is used. The first test needs an image that refers to a
 * library absent at run time, which LoadWithAbsentLibrary builds; the others load through HotFix.
 * Adaptors are registered after loading and before the first use of a class.
 */
using HotFixCompilation;
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Loading;

public class BaseClassTests
{
    // One such class must not stop the image: it fails where it is used, as it would on the device.
    [Fact]
    public void A_class_over_a_host_base_without_adaptor_fails_where_it_is_used_and_the_rest_runs()
    {
        using var domain = LoadWithAbsentLibrary("""
            namespace Game
            {
                public class Fine : System.Attribute { }
                public class Plain
                {
                    public static int Run() => 1;
                    public static string Make() { ScriptRuntime.Tests.Fixtures.HostLog.Print("before"); new Rogue(); return "made"; }
                }
                public class Rogue : ScriptRuntime.Tests.Fixtures.HostUnadapted
                {
                    public static int Count = Start();
                    static int Start() { ScriptRuntime.Tests.Fixtures.HostLog.Print("static start"); return 1; }
                    public static int Static() => 2;
                }
                public class Heir : Rogue { }
                public class Lost : Missing.Base { public override string ToString() => "lost"; }
            }
            """);
        // This adaptor is for another base class, so Rogue stays without one.
        domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor());
        // The list is static and may hold lines from other tests.
        HostLog.Lines.Clear();

        Assert.Equal(1, domain.Invoke("Game.Plain", "Run", null));
        var made = Assert.Throws<ScriptRuntimeException>(() => domain.Invoke("Game.Plain", "Make", null));
        Assert.Equal("Game.Rogue derives from the host class " + typeof(HostUnadapted).FullName
            + ", which no registered cross-binding adaptor adapts, need to generate adapter", made.Message);
        // Make ran up to the creation of Rogue and stopped there. "static start" is missing, so
        // Rogue's static initializer did not run.
        Assert.Equal(["before"], HostLog.Lines);
        // Calling a static method counts as use too, even though no object is made.
        Assert.Equal(made.Message, Assert.Throws<ScriptRuntimeException>(() => domain.Invoke("Game.Rogue", "Static", null)).Message);
        // Heir has no host base of its own, so the error names Rogue, the class that derives from
        // the host directly.
        Assert.Equal(made.Message, Assert.Throws<ScriptRuntimeException>(() => domain.Instantiate("Game.Heir")).Message);
        // Here the base class itself cannot be found, which gives a different message from a known
        // base without an adaptor.
        Assert.Equal("Game.Lost derives from the host class Missing.Base, which none of the host assemblies declares, need to generate adapter",
            Assert.Throws<ScriptRuntimeException>(() => domain.Instantiate("Game.Lost")).Message);
        // The failures above leave the domain usable.
        Assert.Equal(1, domain.Invoke("Game.Plain", "Run", null));
    }

    [Fact]
    public void Hot_fix_classes_over_adapted_hosts_run_natively()
    {
        using var domain = HotFix.Load("""
            namespace Game
            {
                public class Hero : ScriptRuntime.Tests.Fixtures.HostBehaviour { public override string Describe() => "hero"; }
                public class Boss : Hero { }
                public class Failure : System.Exception { public Failure() : base("hot-fix failure") { } }
            }
            """);
        domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor());
        domain.RegisterCrossBindingAdaptor(new ExceptionAdaptor());

        // The object can be cast to the host class directly. Boss gets the base through Hero, and
        // Describe called on the host type reaches Hero's override.
        var boss = (HostBehaviour)domain.Instantiate("Game.Boss");

        Assert.Equal("hero", boss.Describe());
        Assert.Equal("hot-fix failure", ((Exception)domain.Instantiate("Game.Failure")).Message);
    }

    [Fact]
    public void A_generic_host_base_over_hot_fix_types_is_matched_through_the_placeholder()
    {
        using var domain = HotFix.Load("""
            namespace Game
            {
                public class Node : ScriptRuntime.Tests.Fixtures.HostGeneric<Node> { }
                public class Counted : ScriptRuntime.Tests.Fixtures.HostGeneric<int> { }
            }
            """);
        domain.RegisterCrossBindingAdaptor(new HostGenericAdaptor());

        // Node closes the generic base over itself, a hot-fix type, so it matches the adaptor
        // registered for HostGeneric<HotFixObject>. The domain then reports the adaptor as its
        // base type.
        Assert.Equal(typeof(HostGenericAdaptor.Adaptor), domain.LoadedTypes["Game.Node"].BaseType!.ReflectionType);
        Assert.NotNull(domain.Instantiate("Game.Node"));
        // An int is no hot-fix type, so HostGeneric<int> does not match the placeholder and
        // Counted is refused.
        var error = Assert.Throws<ScriptRuntimeException>(() => domain.Instantiate("Game.Counted"));
        Assert.StartsWith("Game.Counted derives from the host class " + typeof(HostGeneric<>).FullName + "<System.Int32>", error.Message);
    }

    // Compiled against a library the player does not have, as an image built for another host version would be.
    private static ScriptAppDomain LoadWithAbsentLibrary(string source)
    {
        // The library exists only in this folder and only while compiling. It is deleted before
        // the caller gets the domain, so Missing.Base cannot be found later.
        var folder = Directory.CreateTempSubdirectory("kestrel-absent-").FullName;
        try
        {
            var library = Path.Combine(folder, "Missing.dll");
            File.WriteAllBytes(library, HotFixCompiler.Compile("Missing",
                [new HotFixSource("Missing.cs", "namespace Missing { public class Base { } }")], []).Assembly);
            // The library is passed as a reference so that Lost compiles. The resulting image
            // holds only a reference to it, not its code.
            var image = HotFixCompiler.Compile("HotFixFixture", [new HotFixSource(HotFix.FileName, source)],
                [typeof(HostLog).Assembly.Location, typeof(ScriptAppDomain).Assembly.Location, library]);
            var domain = new ScriptAppDomain();
            domain.LoadAssembly(new MemoryStream(image.Assembly));
            return domain;
        }
        finally
        {
            // Runs after a failed compile or load as well, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Makes Exception an adapted base, which the Failure class needs before it can be
    /// instantiated.
    /// </summary>
    private sealed class ExceptionAdaptor : CrossBindingAdaptor
    {
        public override Type? BaseCLRType => typeof(Exception);

        public override Type AdaptorType => typeof(Adaptor);

        public override object CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new Adaptor(appdomain, instance);

        private sealed class Adaptor(ScriptAppDomain appDomain, object instance) : Exception, ICrossBindingAdaptor
        {
            public object ILInstance { get; } = instance;

            public ScriptAppDomain AppDomain { get; } = appDomain;
        }
    }
}
