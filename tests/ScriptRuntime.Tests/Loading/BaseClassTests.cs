using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Loading;

public class BaseClassTests
{
    [Fact]
    public void A_host_base_without_adaptor_fails_the_execution_load_naming_the_class()
    {
        using var domain = HotFix.Load("""
            namespace Game
            {
                public class Fine : System.Attribute { }
                public class Plain { public static int Run() => 1; }
                public class Rogue : ScriptRuntime.Tests.Fixtures.HostUnadapted { }
            }
            """);
        domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor());

        var error = Assert.Throws<ScriptRuntimeException>(() => domain.Invoke("Game.Plain", "Run", null));

        Assert.StartsWith("Game.Rogue derives from the host class " + typeof(HostUnadapted).FullName, error.Message);
        Assert.EndsWith(", need to generate adapter", error.Message);
        // The failure sticks: the image is not retried half rewritten.
        Assert.Contains("need to generate adapter", Assert.Throws<ScriptRuntimeException>(
            () => domain.LoadedTypes["Game.Plain"].ReflectionType).Message);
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

        Assert.Equal(typeof(HostGenericAdaptor.Adaptor), domain.LoadedTypes["Game.Node"].BaseType!.ReflectionType);
        var error = Assert.Throws<ScriptRuntimeException>(() => domain.Instantiate("Game.Node"));
        Assert.StartsWith("Game.Counted derives from the host class " + typeof(HostGeneric<>).FullName + "<System.Int32>", error.Message);
    }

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
