/*
 * Checks that calls from hot-fix code to host methods can be redirected to static handler methods.
 * A test loads Source, registers handlers on the domain and then invokes a Game.Calls method,
 * whose result shows whether the handler or the host method ran. Registration has to come before
 * the first Invoke. Direct calls, method groups, constructors and value-type instances are
 * covered, as are handlers whose signature does not fit. HostLog.Lines is static state shared by
 * the tests, so the constructor empties it.
 */
using System.Reflection;
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Registration;

public class RedirectionTests
{
    /// <summary>
    /// Every method here isolates one kind of call site. The Group methods turn a host method into
    /// a delegate first, and InPlace assigns a second new value to a local that already holds one.
    /// </summary>
    private const string Source = """
        using ScriptRuntime.Tests.Fixtures;
        namespace Game
        {
            public static class Calls
            {
                public static void Log() => HostLog.Print("hello");
                public static int Count(HostCounter counter) => counter.Next(5);
                public static string Name() => HostFactory.NameOf(7) + "|" + HostFactory.NameOf("x");
                public static HostPoint Created() => new HostPoint(1, 2);
                public static int InPlace()
                {
                    var point = new HostPoint(3, 4);
                    point = new HostPoint(point.X, 5);
                    return point.X * 1000 + point.Y;
                }
                public static int Summed() { var point = new HostPoint(1, 2); return point.Sum(); }
                public static void LogGroup() { System.Action<string> log = HostLog.Print; log("group"); }
                public static int CountGroup(HostCounter counter) { System.Func<int, int> next = counter.Next; return next(5); }
                public static string DescribeGroup(HostBehaviour behaviour) { System.Func<string> describe = behaviour.Describe; return describe(); }
            }
        }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them and lets
    /// the tests compare the whole log.
    /// </summary>
    public RedirectionTests() => HostLog.Lines.Clear();

    /// <summary>
    /// GetMethod with only a name finds public methods, instance ones included, and throws if the
    /// name is overloaded. A wrong name gives null here and fails later, at registration.
    /// </summary>
    private static MethodInfo Handler(string name) => typeof(Handlers).GetMethod(name)!;

    private static readonly MethodInfo Next = typeof(HostCounter).GetMethod(nameof(HostCounter.Next))!;
    /// <summary>
    /// This is the open generic definition. A test either closes it over a type argument or passes
    /// it as it is.
    /// </summary>
    private static readonly MethodInfo NameOf = typeof(HostFactory).GetMethod(nameof(HostFactory.NameOf))!;
    private static readonly ConstructorInfo PointCtor = typeof(HostPoint).GetConstructor([typeof(int), typeof(int)])!;
    private static readonly MethodInfo Sum = typeof(HostPoint).GetMethod(nameof(HostPoint.Sum))!;

    [Fact]
    public void Hot_fix_calls_reach_the_handlers_of_static_instance_and_generic_methods()
    {
        using var domain = HotFix.Load(Source);
        domain.RegisterCLRMethodRedirection(typeof(HostLog).GetMethod(nameof(HostLog.Print))!, Handler(nameof(Handlers.Print)));
        domain.RegisterCLRMethodRedirection(Next, Handler(nameof(Handlers.Next)));
        // Only the int version is registered, yet Name also calls the string version and expects
        // the handler there: one registration covers every type argument.
        domain.RegisterCLRMethodRedirection(NameOf.MakeGenericMethod(typeof(int)), Handler(nameof(Handlers.NameOf)));

        domain.Invoke("Game.Calls", "Log", null);

        Assert.Equal(["redirected hello"], HostLog.Lines);
        // The 3 in 305 comes from the instance's Step and the 5 from the argument, so the handler
        // must receive both.
        Assert.Equal(305, domain.Invoke("Game.Calls", "Count", null, new HostCounter { Step = 3 }));
        Assert.Equal("handler<Int32>:7|handler<String>:x", domain.Invoke("Game.Calls", "Name", null));
        // Host code itself still calls the host methods.
        Assert.Equal(6, new HostCounter().Next(5));
    }

    [Fact]
    public void Constructor_handlers_replace_new_objects_and_overwrite_value_types_in_place()
    {
        using var domain = HotFix.Load(Source);
        // No handler is registered directly here. The domain has to call the binder's
        // RegisterCLRRedirection for the results below to come out.
        domain.RegisterValueTypeBinder(typeof(HostPoint), new PointBinder());

        var created = (HostPoint)domain.Invoke("Game.Calls", "Created", null)!;

        // The handler makes each coordinate ten times its argument, so (1, 2) becomes (10, 20).
        Assert.Equal((10, 20), (created.X, created.Y));
        // The first construction turns (3, 4) into (30, 40). The second is given (30, 5) and
        // yields (300, 50), so the result is 300 * 1000 + 50. Losing either redirection, or
        // reading X after the overwrite, would change the number.
        Assert.Equal(300_050, domain.Invoke("Game.Calls", "InPlace", null));
        // The constructor handler gives (10, 20), whose sum is 30; the minus sign shows that Sum
        // was redirected too.
        Assert.Equal(-30, domain.Invoke("Game.Calls", "Summed", null));
    }

    [Fact]
    public void Method_groups_of_redirected_methods_make_delegates_of_the_handlers()
    {
        using var domain = HotFix.Load(Source);
        domain.RegisterCLRMethodRedirection(typeof(HostLog).GetMethod(nameof(HostLog.Print))!, Handler(nameof(Handlers.Print)));
        domain.RegisterCLRMethodRedirection(Next, Handler(nameof(Handlers.Next)));
        domain.RegisterCLRMethodRedirection(typeof(HostBehaviour).GetMethod(nameof(HostBehaviour.Describe))!,
            Handler(nameof(Handlers.Describe)));

        domain.Invoke("Game.Calls", "LogGroup", null);

        Assert.Equal(["redirected group"], HostLog.Lines);
        // Step 2 and argument 5 give 205, so the delegate made from counter.Next still carries its
        // instance to the handler.
        Assert.Equal(205, domain.Invoke("Game.Calls", "CountGroup", null, new HostCounter { Step = 2 }));
        Assert.Equal("handler of HostBehaviour", domain.Invoke("Game.Calls", "DescribeGroup", null, new HostBehaviour()));
    }

    [Fact]
    public void A_later_handler_for_the_same_method_replaces_the_earlier()
    {
        using var domain = HotFix.Load(Source);
        domain.RegisterCLRMethodRedirection(Next, Handler(nameof(Handlers.Next)));
        domain.RegisterCLRMethodRedirection(Next, Handler(nameof(Handlers.NextOnObject)));

        // The host method would give 6 for this call, so -5 shows that a handler ran, and that it
        // was the one registered last.
        Assert.Equal(-5, domain.Invoke("Game.Calls", "Count", null, new HostCounter()));
    }

    /// <summary>
    /// Each row pairs a target with a handler that breaks one rule, plus the words the error must
    /// contain. Together they set out the contract: matching parameters, the instance first, the
    /// same return type, public and static, the same generic parameters, a value-type instance
    /// passed by ref, and a constructor handler that returns the constructed type.
    /// </summary>
    public static TheoryData<MethodBase, string, string> WrongHandlers() => new()
    {
        { typeof(HostLog).GetMethod(nameof(HostLog.Print))!, nameof(Handlers.PrintNumber), "parameter 1" },
        { Next, nameof(Handlers.NextWithoutInstance), "instance first" },
        { Next, nameof(Handlers.NextReturningLong), "returns Int64" },
        { Next, nameof(Handlers.NotStatic), "public and static" },
        { NameOf, nameof(Handlers.NameOfNotGeneric), "generic parameters" },
        { Sum, nameof(Handlers.SumByValue), "ref HostPoint" },
        { PointCtor, nameof(Handlers.NewPointOfWrongType), "returns String" },
    };

    [Theory]
    [MemberData(nameof(WrongHandlers))]
    public void Refuses_a_handler_of_the_wrong_signature_naming_both_methods(MethodBase target, string handler, string reason)
    {
        // No image is loaded, so the signature has to be checked at registration and not at the
        // first call.
        using var domain = new ScriptAppDomain();

        var error = Assert.Throws<ArgumentException>(() => domain.RegisterCLRMethodRedirection(target, Handler(handler)));

        Assert.Contains($"{typeof(Handlers).FullName}.{handler}", error.Message);
        Assert.Contains($"{target.DeclaringType!.FullName}.{target.Name}", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Takes the binder route to redirection: registering it for HostPoint brings in both the
    /// constructor handler and the Sum handler.
    /// </summary>
    private sealed class PointBinder : ValueTypeBinder<HostPoint>
    {
        public override void RegisterCLRRedirection(ScriptAppDomain domain)
        {
            domain.RegisterCLRMethodRedirection(PointCtor, Handler(nameof(Handlers.NewPoint)));
            domain.RegisterCLRMethodRedirection(Sum, Handler(nameof(Handlers.Sum)));
        }
    }
}
