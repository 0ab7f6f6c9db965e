/*
 * Exercises adaptors that wrap an object from a script domain and pass host calls on to it. The
 * tests create a script object by class name, hand it to an adaptor description's
 * CreateCLRInstance, then use the result through its host type and compare what comes back or what
 * changed in the script object. Some adaptors find methods by name, so a class with the right
 * methods is enough; others need an object of the right kind and refuse anything else. The
 * compiled domain is shared by the tests, while script objects are created anew.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host.Adaptors;
using Kestrel.HotFix.Host.Examples;
using Google.Protobuf;
using Kestrel.Tests.Fixtures;
using ScriptRuntime;

namespace Kestrel.Tests.HotFix.Host.Adaptors;

public sealed class HostedObjectAdaptorTests
{
    /// <summary>
    /// Score, Unwritable and LongSize have message methods without implementing IMessage, so they
    /// can work only through lookup by name. Sized does implement it, but its WriteTo is an
    /// explicit implementation and has no plain method name to find. Greeter likewise has a Greet
    /// method without the host base class.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections;
        using System.IO;
        using System.Runtime.CompilerServices;

        namespace Game
        {
            // A message of one small number written bare, with the message interface's methods but not the interface
            // (its descriptor is borrowed).
            public class Score
            {
                public uint Value;

                public Google.Protobuf.Reflection.MessageDescriptor Descriptor => Google.Protobuf.WellKnownTypes.UInt32Value.Descriptor;

                public void MergeFrom(Google.Protobuf.CodedInputStream input) => Value = input.ReadUInt32();

                public void WriteTo(Google.Protobuf.CodedOutputStream output) => output.WriteUInt32(Value);

                public int CalculateSize() => Google.Protobuf.CodedOutputStream.ComputeUInt32Size(Value);
            }

            public class Unwritable
            {
                public void MergeFrom(Google.Protobuf.CodedInputStream input) { }
            }

            public class Sized : Google.Protobuf.IMessage
            {
                public Google.Protobuf.Reflection.MessageDescriptor Descriptor => null;
                public void MergeFrom(Google.Protobuf.CodedInputStream input) { }
                void Google.Protobuf.IMessage.WriteTo(Google.Protobuf.CodedOutputStream output) { }
                public int CalculateSize() => 0;
            }

            public class LongSize
            {
                public long CalculateSize() => 1;
            }

            public class Countdown
            {
                public static IEnumerator From(int n)
                {
                    while (n > 0) yield return n--;
                }
            }

            public class Failure : Exception
            {
                public Failure() : base("hot failure") { HelpLink = "help"; }

                public override string StackTrace => "hot trace";
            }

            public class Machine : IAsyncStateMachine
            {
                public int Steps;
                public IAsyncStateMachine Boxed;

                public void MoveNext() => Steps++;

                public void SetStateMachine(IAsyncStateMachine stateMachine) => Boxed = stateMachine;
            }

            public class Greeter
            {
                public string Greet(string name) => "Hi " + name;
            }
        }
        """;

    /// <summary>
    /// Compiled on first use and then kept for the whole class, so tests must not rely on state
    /// left in the domain.
    /// </summary>
    private static readonly Lazy<ScriptAppDomain> Domain = new(() => HotFixFixture.Load(Source));

    private static object New(string type) => Domain.Value.Instantiate(type);

    [Fact]
    public void A_hosted_message_round_trips_through_its_own_methods()
    {
        var written = new Adapt_IMessage().CreateCLRInstance(Domain.Value, New("Game.Score"));
        var read = new Adapt_IMessage().CreateCLRInstance(Domain.Value, New("Game.Score"));
        // A varint holds seven bits per byte, lowest first: 0xAC gives 44 and says more follows,
        // 0x02 gives 2 * 128 = 256, and together they make 300. No field tag comes before it,
        // matching the bare number Score reads.
        byte[] encoded = [0xAC, 0x02];
        written.MergeFrom(encoded);

        // ToByteArray sizes its buffer from CalculateSize and then calls WriteTo, so both hosted
        // methods must agree on two bytes.
        var bytes = written.ToByteArray();
        read.MergeFrom(bytes);

        Assert.Equal([0xAC, 0x02], bytes);
        Assert.Equal(2, written.CalculateSize());
        Assert.Same(Google.Protobuf.WellKnownTypes.UInt32Value.Descriptor, written.Descriptor);
        // Read from the second script object, so the 300 must have travelled through the written
        // bytes.
        Assert.Equal(300u, read.ILInstance.GetType().GetField("Value")!.GetValue(read.ILInstance));
    }

    /// <summary>
    /// The part after the colon is empty for Unwritable, which has no interface, and names IMessage
    /// for Sized, which implements it.
    /// </summary>
    [Theory]
    [InlineData("Game.Unwritable", "can't find the method: Game.Unwritable.WriteTo:, paramCount=1")]
    [InlineData("Game.Sized", "can't find the method: Game.Sized.WriteTo:Google.Protobuf.IMessage, paramCount=1")]
    public void A_message_class_without_a_method_fails_at_its_first_use_naming_it(string type, string expected)
    {
        // Creating the adaptor succeeds even though WriteTo cannot be found; the lookup fails at
        // the call.
        IMessage message = new Adapt_IMessage().CreateCLRInstance(Domain.Value, New(type));

        var error = Assert.Throws<MissingMethodException>(() => message.WriteTo(new CodedOutputStream(new MemoryStream())));
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void A_size_that_is_not_an_int_is_an_invalid_cast()
    {
        var message = new Adapt_IMessage().CreateCLRInstance(Domain.Value, New("Game.LongSize"));

        // A boxed long does not unbox to int, even though the value 1 would fit.
        Assert.Throws<InvalidCastException>(() => message.CalculateSize());
    }

    [Fact]
    public void The_helper_resolves_a_method_once_into_its_record()
    {
        var type = Domain.Value.GetType("Game.Score")!;
        // The record states the name and parameter count to look for, and holds the method once
        // found.
        var record = new AdaptHelper.AdaptMethod { Name = "WriteTo", ParamCount = 1 };

        var first = AdaptHelper.GetMethod(type, record);

        Assert.Same(first, record.Method);
        // Unwritable has no WriteTo, so a new lookup could not return this method; the record
        // answers whatever type is passed. A record must therefore not be shared between classes
        // whose methods differ.
        Assert.Same(first, AdaptHelper.GetMethod(Domain.Value.GetType("Game.Unwritable")!, record));
    }

    [Fact]
    public void A_hosted_enumerator_is_stepped_through_the_coroutine_adaptor()
    {
        // From is static, hence the null instance. The postfix decrement yields n before lowering
        // it, so 3 gives 3, 2, 1 and the loop ends at 0.
        var routine = (IEnumerator)Domain.Value.Invoke("Game.Countdown", "From", null, 3)!;
        IEnumerator<object> adaptor = new CoroutineAdapter().CreateCLRInstance(Domain.Value, routine);

        var items = new List<object>();
        while (adaptor.MoveNext()) items.Add(adaptor.Current);
        adaptor.Dispose();

        Assert.Equal([3, 2, 1], items);
    }

    [Fact]
    public void A_hosted_exception_reports_its_own_message_trace_and_link()
    {
        var failure = (Exception)New("Game.Failure");

        var adaptor = new ExceptionAdapter().CreateCLRInstance(Domain.Value, failure);

        // The failure is never thrown, so its trace can come only from the script's StackTrace
        // override, and the link from its constructor.
        Assert.Equal(("hot failure", "hot trace", "help"), (adaptor.Message, adaptor.StackTrace, adaptor.HelpLink));
        // The hosted exception is also exposed as the inner exception, so host code can still
        // reach the original object.
        Assert.Same(failure, adaptor.InnerException);
        Assert.Same(failure.Data, adaptor.Data);
    }

    [Fact]
    public void A_hosted_state_machine_is_driven_through_its_adaptor()
    {
        var machine = New("Game.Machine");
        IAsyncStateMachine adaptor = new IAsyncStateMachineClassInheritanceAdaptor().CreateCLRInstance(Domain.Value, machine);

        adaptor.MoveNext();
        adaptor.MoveNext();
        // The adaptor passes itself as the argument, and the Boxed check below expects that same
        // object: it must arrive without being unwrapped to the hosted machine.
        adaptor.SetStateMachine(adaptor);

        Assert.Equal(2, machine.GetType().GetField("Steps")!.GetValue(machine));
        Assert.Same(adaptor, machine.GetType().GetField("Boxed")!.GetValue(machine));
    }

    [Fact]
    public void The_example_adaptor_greets_through_the_hosted_greeting_or_its_own()
    {
        var hosted = new ExampleAPIAdapter().CreateCLRInstance(Domain.Value, New("Game.Greeter"));
        // Machine has no Greet method, yet hosting it is allowed; the adaptor then answers with
        // its own greeting.
        var without = new ExampleAPIAdapter().CreateCLRInstance(Domain.Value, New("Game.Machine"));

        Assert.Equal(("Hi Ann", "Hello, Ann"), (hosted.Greet("Ann"), without.Greet("Ann")));
    }

    [Fact]
    public void The_behaviour_adaptor_answers_as_a_cross_binding_adaptor_once_it_hosts_an_instance()
    {
        var hosted = New("Game.Greeter");
        ICrossBindingAdaptor bound = new EngineBehaviourAdapter().CreateCLRInstance(Domain.Value, hosted);
        // Built directly, without CreateCLRInstance, so it hosts nothing, and asking for its
        // instance must throw instead of returning null.
        ICrossBindingAdaptor empty = new EngineBehaviourAdapter.Adaptor();

        Assert.Same(hosted, bound.ILInstance);
        Assert.Same(Domain.Value, bound.AppDomain);
        Assert.Throws<InvalidOperationException>(() => empty.ILInstance);
    }

    /// <summary>
    /// These three adaptors depend on the hosted object's interface or base class, so matching
    /// method names are not enough and the check happens at creation.
    /// </summary>
    public static TheoryData<CrossBindingAdaptor, string> Refusals => new()
    {
        { new CoroutineAdapter(), "is not an enumerator" },
        { new ExceptionAdapter(), "is not an exception" },
        { new IAsyncStateMachineClassInheritanceAdaptor(), "is not an asynchronous state machine" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_object_of_another_kind_is_refused_by_name(CrossBindingAdaptor description, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => description.CreateCLRInstance(Domain.Value, New("Game.Greeter")));

        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message when it has one.
        Assert.StartsWith("Game.Greeter " + reason, error.Message);
    }
}
