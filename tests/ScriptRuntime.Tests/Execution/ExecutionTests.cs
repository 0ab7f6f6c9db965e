/*
 * Runs one small hot-fix class through the calls a host makes on a domain: creating objects,
 * invoking by name or by method object, and reading fields through reflection. Load compiles the
 * shared source into a new domain for each test, so static fields such as Created start at zero.
 * The last test uses a domain without an image to show what the lookup and the stack trace give
 * then.
 */
using System.Reflection;
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Execution;

public class ExecutionTests
{
    private const string Source = """
        namespace Game
        {
            public class Score
            {
                public static int Created;
                private int _points;
                public string Owner = "nobody";
                public Score() { Created++; _points = 1; }
                public Score(string owner, int points) { Owner = owner; _points = points; }
                public int Points() => _points;
                public void Add(int more) => _points += more;
                public static string Label(int value) => "score " + value;
                public static void Fail() => throw new GameException("lost");
            }
            public class GameException : System.Exception { public GameException(string text) : base(text) { } }
        }
        """;

    /// <summary>
    /// GameException derives from a host class, so its adaptor is registered before any test can
    /// reach Fail.
    /// </summary>
    private static ScriptAppDomain Load()
    {
        var domain = HotFix.Load(Source);
        domain.RegisterCrossBindingAdaptor(new ExceptionAdaptor());
        return domain;
    }

    [Fact]
    public void Instantiates_and_invokes_by_name_with_fields_through_reflection()
    {
        using var domain = Load();

        // Two arguments select the constructor that takes an owner and points. The score starts at
        // 5, and Add brings it to 7.
        var score = domain.Instantiate("Game.Score", ["ann", 5]);
        domain.Invoke("Game.Score", "Add", score, 2);

        Assert.True(domain.IsHotFixObject(score));
        Assert.False(domain.IsHotFixObject(new HostCounter()));
        Assert.Equal(7, domain.Invoke("Game.Score", "Points", score));
        Assert.Equal("score 3", domain.Invoke("Game.Score", "Label", null, 3));
        var type = domain.LoadedTypes["Game.Score"].ReflectionType;
        var points = type.GetField("_points", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Reflection and invoked code work on the same field, so the value written here is what
        // Points returns next.
        points.SetValue(score, 40);
        Assert.Equal(40, domain.Invoke(domain.LoadedTypes["Game.Score"].GetMethod("Points", 0)!, score));
        Assert.Equal("ann", type.GetField("Owner")!.GetValue(score));
        // Only the parameterless constructor raises Created, and this test never runs it.
        Assert.Equal(0, type.GetField("Created")!.GetValue(null));
    }

    [Fact]
    public void Creates_without_a_constructor_and_runs_one_later_on_the_same_object()
    {
        using var domain = Load();
        var type = domain.LoadedTypes["Game.Score"];

        // Neither the constructor nor the field initializers have run, so the points are 0 and
        // Owner is null instead of "nobody".
        var score = type.CreateUninitialized();
        Assert.Equal(0, domain.Invoke("Game.Score", "Points", score));
        Assert.Null(type.ReflectionType.GetField("Owner")!.GetValue(score));

        // Invoking .ctor on the existing object runs the initializers and the body in place, which
        // sets Owner to "nobody" and the points to 1.
        domain.Invoke(type.GetMethod(".ctor", 0)!, score);

        Assert.Equal(1, domain.Invoke("Game.Score", "Points", score));
        Assert.Equal("nobody", type.ReflectionType.GetField("Owner")!.GetValue(score));
    }

    [Fact]
    public void Hot_fix_exceptions_reach_the_caller_unwrapped()
    {
        using var domain = Load();

        // ThrowsAny would also accept a TargetInvocationException, so the type name below is what
        // proves that nothing wraps the error. The type exists only in the hot-fix image, hence
        // the comparison by name.
        var error = Assert.ThrowsAny<Exception>(() => domain.Invoke("Game.Score", "Fail", null));

        Assert.Equal("Game.GameException", error.GetType().FullName);
        Assert.Equal("lost", error.Message);
    }

    [Fact]
    public void Unknown_types_and_methods_are_named_in_the_error()
    {
        using var domain = Load();

        // Assert.Throws matches the exact exception type, so an unknown type and an unknown method
        // must fail differently.
        Assert.Contains("Game.Nothing", Assert.Throws<TypeLoadException>(() => domain.Invoke("Game.Nothing", "Run", null)).Message);
        Assert.Contains("Run", Assert.Throws<MissingMethodException>(() => domain.Invoke("Game.Score", "Run", null)).Message);
    }

    [Fact]
    public void Running_without_an_image_is_refused()
    {
        using var domain = new ScriptAppDomain();

        Assert.Throws<TypeLoadException>(() => domain.Invoke("HotUpdateScripts.Program", "RunGame", null));
        // With nothing loaded the trace is an empty string, not null.
        Assert.Equal("", domain.GetStackTrace());
    }

    /// <summary>
    /// Lets hot-fix classes derive from Exception. The nested Adaptor is itself an Exception and
    /// carries the hot-fix instance and its domain.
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
