/*
 * Checks how lambdas in hot-fix code become host delegates. A test compiles one of the source
 * strings into a new domain, registers shapes and convertors on its DelegateManager, and then
 * invokes a hot-fix method by name. The outcome is read from HostEvents.Received, HostLog.Lines or
 * the ScriptRuntimeException that the invoke throws. Registration comes before the invoke, because
 * the delegate is made while the hot-fix method runs.
 */
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Delegates;

public class HostDelegateTests
{
    private const string Subscribing = """
        using ScriptRuntime.Tests.Fixtures;
        namespace Game
        {
            public static class Wiring
            {
                public static void Throwing() => HostEvents.Subscribe(() => throw new System.InvalidOperationException("hot-fix failure"));
                public static void Text(string prefix) => HostEvents.SubscribeText(text => HostLog.Print(prefix + text));
            }
        }
        """;

    private const string Finding = """
        using System.Collections.Generic;
        namespace Game
        {
            public class Item { public int Id; }
            public static class Lookup
            {
                public static int Find()
                {
                    var items = new List<Item> { new Item { Id = 1 }, new Item { Id = 2 } };
                    return items.Find(item => item.Id == 2)!.Id;
                }
            }
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so these static lists
    /// start empty every time. The indexes into Received and the final Assert.Empty depend on that.
    /// </summary>
    public HostDelegateTests()
    {
        HostEvents.Received.Clear();
        HostLog.Lines.Clear();
    }

    [Fact]
    public void Host_gets_the_convertors_delegate_and_an_async_void_convertor_keeps_the_failure_from_the_caller()
    {
        using var domain = HotFix.Load(Subscribing);
        var converted = new List<Delegate>();
        // A convertor alone is not enough: the plain shape it receives, Action here and
        // Action<string> below, must be registered too, as the second refusal row shows.
        domain.DelegateManager.RegisterMethodDelegate();
        domain.DelegateManager.RegisterMethodDelegate<string>();
        // The convertor returns a new wrapper and keeps its input, so the test can tell the Action
        // it was given from the HostEvent that reached the host.
        domain.DelegateManager.RegisterDelegateConvertor<HostEvent>(act =>
        {
            converted.Add(act);
            return new HostEvent(() => RunDetached((Action)act));
        });
        domain.DelegateManager.RegisterDelegateConvertor<HostTextEvent>(act => new HostTextEvent(text => ((Action<string>)act)(text)));
        var previous = SynchronizationContext.Current;
        var context = new RecordingSynchronizationContext();
        // An async void method posts its exception to the context that is current when it starts.
        // Without this one the failure would be rethrown outside the test.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            domain.Invoke("Game.Wiring", "Throwing", null);
            domain.Invoke("Game.Wiring", "Text", null, "got ");

            var hostEvent = Assert.IsType<HostEvent>(HostEvents.Received[0]);
            Assert.IsType<Action>(Assert.Single(converted));
            // This call returns normally although the lambda throws. The awaited task is already
            // complete, so the lambda runs before the call returns and its error can be read on
            // the next line.
            hostEvent();
            Assert.Equal("hot-fix failure", Assert.IsType<InvalidOperationException>(Assert.Single(context.Errors)).Message);
            ((HostTextEvent)HostEvents.Received[1])("text");
            Assert.Equal(["got text"], HostLog.Lines);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void Actions_and_placeholder_convertor_types_are_created_natively()
    {
        using var domain = HotFix.Load(Finding);
        // List<Item>.Find wants a predicate over a hot-fix type that the host cannot name, so the
        // convertor is registered over HotFixObject. It returns its input unchanged, and no shape
        // is registered here.
        domain.DelegateManager.RegisterDelegateConvertor<Predicate<HotFixObject>>(act => act);

        Assert.Equal(2, domain.Invoke("Game.Lookup", "Find", null));
    }

    /// <summary>
    /// Each row holds the source, the registrations, the method to call and a part of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, Action<DelegateManager>, string, string> Refusals() => new()
    {
        { Subscribing, _ => { }, "Game.Wiring.Throwing()", $"{typeof(HostEvent).FullName}, which has no registered delegate convertor" },
        {
            Subscribing,
            delegates =>
            {
                delegates.RegisterDelegateConvertor<HostEvent>(act => act);
                delegates.RegisterDelegateConvertor<HostTextEvent>(act => act);
                // Only the shape without arguments is registered, so Text still fails on
                // Action<string> although its convertor exists.
                delegates.RegisterMethodDelegate();
            },
            "Game.Wiring.Text(x)",
            "whose shape System.Action`1<System.String> is not registered"
        },
        { Finding, _ => { }, "Game.Lookup.Find()", "System.Predicate`1<ScriptRuntime.HotFixObject>, which has no registered delegate convertor" },
    };

    // A delegate the domain cannot make fails where the code makes it, not the whole image.
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_host_delegate_without_convertor_or_shape_fails_where_it_is_created(string source, Action<DelegateManager> register,
        string method, string expected)
    {
        // The extra class has no delegates. Its result of 7 shows that the image loads and runs
        // despite the method that will fail.
        using var domain = HotFix.Load(source + """
            namespace Game { public static class Other { public static int Run() => 7; } }
            """);
        register(domain.DelegateManager);
        // "Type.Method(argument)", the argument a text when there is one.
        var name = method[..method.IndexOf('(')];
        var dot = name.LastIndexOf('.');
        // "Game.Wiring.Text(x)" gives the name "Game.Wiring.Text", split at the last dot into type
        // and method, and the single argument "x". A method ending in "()" gets no arguments.
        object?[] args = method.EndsWith("()", StringComparison.Ordinal) ? [] : [method[(name.Length + 1)..^1]];

        Assert.Equal(7, domain.Invoke("Game.Other", "Run", null));
        var error = Assert.Throws<ScriptRuntimeException>(() => domain.Invoke(name[..dot], name[(dot + 1)..], null, args));

        Assert.StartsWith(name, error.Message);
        Assert.Contains(expected, error.Message);
        Assert.Empty(HostEvents.Received);
    }

    /// <summary>
    /// With no task to carry a failure, an exception from the action goes to the synchronization
    /// context and not to the caller.
    /// </summary>
    private static async void RunDetached(Action action)
    {
        await Task.CompletedTask;
        action();
    }
}
