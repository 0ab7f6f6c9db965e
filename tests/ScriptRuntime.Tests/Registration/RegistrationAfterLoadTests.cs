/*
 * Checks when registrations are accepted and what repeating them does. Each kind of registration
 * is held as a delegate and applied to a domain that has already run hot-fix code, where it must
 * be refused. The other tests use a domain with no image and look at duplicates: repeated delegate
 * shapes are ignored, a repeated convertor replaces the first, and a repeated adaptor is an error.
 */
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Registration;

public class RegistrationAfterLoadTests
{
    /// <summary>
    /// The actions take the domain as a parameter, so nothing is registered until the test calls
    /// them on its own, already running domain.
    /// </summary>
    public static TheoryData<string, Action<ScriptAppDomain>> Registrations() => new()
    {
        { "adaptor", domain => domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor()) },
        { "redirection", domain => domain.RegisterCLRMethodRedirection(
            typeof(HostLog).GetMethod(nameof(HostLog.Print))!, typeof(Handlers).GetMethod(nameof(Handlers.Print))!) },
        { "value-type binder", domain => domain.RegisterValueTypeBinder(typeof(HostPoint), new EmptyBinder()) },
        { "method shape", domain => domain.DelegateManager.RegisterMethodDelegate<string>() },
        { "function shape", domain => domain.DelegateManager.RegisterFunctionDelegate<int, bool>() },
        { "convertor", domain => domain.DelegateManager.RegisterDelegateConvertor<HostEvent>(act => act) },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public void Refuses_registrations_once_hot_fix_code_has_run(string _, Action<ScriptAppDomain> register)
    {
        using var domain = HotFix.Load("namespace Game { public static class Entry { public static int Run() => 1; } }");
        // Invoke is the step that closes registration, so without it the registrations would come
        // too early to be refused.
        domain.Invoke("Game.Entry", "Run", null);

        var error = Assert.Throws<InvalidOperationException>(() => register(domain));

        Assert.Contains("already loaded for execution", error.Message);
    }

    [Fact]
    public void Repeated_shapes_change_nothing_and_a_repeated_convertor_replaces_the_earlier()
    {
        using var domain = new ScriptAppDomain();
        // Both delegates do the same work, so only the reference comparison below can tell which
        // one was kept.
        Func<Delegate, Delegate> first = act => new HostEvent((Action)act);
        Func<Delegate, Delegate> second = act => new HostEvent((Action)act);

        domain.DelegateManager.RegisterMethodDelegate<string>();
        domain.DelegateManager.RegisterMethodDelegate<string>();
        domain.DelegateManager.RegisterDelegateConvertor<HostEvent>(first);
        domain.DelegateManager.RegisterDelegateConvertor<HostEvent>(second);

        // RegisterMethodDelegate with string stands for the shape Action<string>;
        // IsShapeRegistered is asked with that closed delegate type.
        Assert.True(domain.DelegateManager.IsShapeRegistered(typeof(Action<string>)));
        Assert.False(domain.DelegateManager.IsShapeRegistered(typeof(Action<string, string, string>)));
        Assert.Same(second, domain.DelegateManager.GetConvertor(typeof(HostEvent)));
        // An unknown delegate type gives null and does not throw.
        Assert.Null(domain.DelegateManager.GetConvertor(typeof(HostTextEvent)));
    }

    [Fact]
    public void Refuses_an_adaptor_for_an_already_adapted_type_and_one_that_is_no_adaptor()
    {
        using var domain = new ScriptAppDomain();
        domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor());

        Assert.Contains("already adapted", Assert.Throws<ArgumentException>(
            () => domain.RegisterCrossBindingAdaptor(new HostBehaviourAdaptor())).Message);
        // The error has to name the interface that the adaptor type lacks.
        Assert.Contains(nameof(ICrossBindingAdaptor), Assert.Throws<ArgumentException>(
            () => domain.RegisterCrossBindingAdaptor(new NotAnAdaptor())).Message);
    }

    /// <summary>
    /// Registers no redirections of its own, so the refusal must come from RegisterValueTypeBinder
    /// and not from a nested method registration.
    /// </summary>
    private sealed class EmptyBinder : ValueTypeBinder<HostPoint>
    {
        public override void RegisterCLRRedirection(ScriptAppDomain domain)
        {
        }
    }

    /// <summary>
    /// Its base type has no adaptor yet, so the duplicate check cannot be what rejects it; the
    /// AdaptorType is at fault.
    /// </summary>
    private sealed class NotAnAdaptor : CrossBindingAdaptor
    {
        public override Type? BaseCLRType => typeof(HostUnadapted);

        public override Type AdaptorType => typeof(HostUnadapted);

        public override object CreateCLRInstance(ScriptAppDomain appdomain, object instance) => new HostUnadapted();
    }
}
