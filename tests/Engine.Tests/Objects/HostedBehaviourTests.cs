/*
 * Tests a behaviour that is not attached to an object itself but works through an attached host
 * component, its counterpart. The constructor adds a Host to an object and links a free Guest to
 * it; the guest's object, enabled state, coroutines and invokes then go by way of the host. Tests
 * act on one side and check the other, running engine frames where timing matters. The rest cover
 * refused hosts, ending the link, destruction and cloning.
 */
using System.Collections;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Objects;

public sealed class HostedBehaviourTests
{
    private readonly EngineBed _engine = new();
    private readonly SceneObject _object = new("carrier");
    private readonly Host _host;
    private readonly Guest _guest = new();

    public HostedBehaviourTests()
    {
        _host = _object.AddComponent<Host>();
        // The guest is created with new and not through AddComponent, because an attached instance
        // is refused here.
        _guest.SetCounterpart(_host);
    }

    [Fact]
    public void A_hosted_instance_is_on_its_hosts_object()
    {
        _object.Tag = "Player";
        var neighbour = _object.AddComponent<Neighbour>();

        Assert.True(_guest.IsHosted);
        Assert.Same(_host, _guest.Counterpart);
        Assert.Same(_host, _host.Counterpart);
        Assert.Same(_object, _guest.SceneObject);
        Assert.Same(_object.Transform, _guest.Transform);
        Assert.True(_guest.CompareTag("Player"));
        Assert.Same(neighbour, _guest.GetComponent<Neighbour>());

        _guest.Name = "renamed";
        Assert.Equal("renamed", _object.Name);
        // The message goes to the components on the host's object, so the neighbour receives it
        // even though its Knock method is private.
        _guest.SendMessage("Knock", "from guest");
        Assert.Equal(["from guest"], neighbour.Knocks);
    }

    [Fact]
    public void Enabling_a_hosted_instance_enables_its_host()
    {
        _guest.Enabled = false;
        Assert.False(_host.Enabled);
        Assert.False(_guest.IsActiveAndEnabled);
        Assert.Equal(["OnDisable"], _host.Calls);

        _host.Enabled = true;
        Assert.True(_guest.Enabled);
    }

    [Fact]
    public void Coroutines_of_a_hosted_instance_run_on_the_host_and_stop_with_its_object()
    {
        var first = _guest.StartCoroutine(_guest.Count());
        _guest.StartCoroutine(nameof(Guest.Count));
        _engine.Frame();
        // Each start runs to the first yield at once and adds a 0; the single frame then adds a 1
        // for each coroutine.
        Assert.Equal([0, 0, 1, 1], _guest.Counted);

        // Stopping by handle ends only that run. The one started by name goes on and adds the 2.
        _guest.StopCoroutine(first);
        _engine.Frame();
        Assert.Equal([0, 0, 1, 1, 2], _guest.Counted);

        // Deactivating the object ends the remaining coroutine for good. If reactivation resumed
        // it, the next frame would add a 3.
        _object.SetActive(false);
        _object.SetActive(true);
        _engine.Frame();
        Assert.Equal([0, 0, 1, 1, 2], _guest.Counted);
    }

    [Fact]
    public void Invokes_are_timed_on_the_host_and_call_the_hosted_method()
    {
        // Guest and host both have a method named Ping. The different spellings they record show
        // that each invoke reached its own instance.
        _guest.Invoke(nameof(Guest.Ping), 0.1f);
        _host.Invoke(nameof(Host.Ping), 0.1f);
        Assert.True(_guest.IsInvoking(nameof(Guest.Ping)));

        _engine.Frame(0.1);
        Assert.Equal(["ping"], _guest.Pings);
        Assert.Equal(["Ping"], _host.Calls);

        _guest.InvokeRepeating(nameof(Guest.Ping), 0.1f, 0.1f);
        // Cancelling everything on the host must leave the guest's invokes alone, although the
        // host does the timing for both.
        _host.CancelInvoke();
        Assert.True(_guest.IsInvoking());
        _guest.CancelInvoke(nameof(Guest.Ping));
        Assert.False(_guest.IsInvoking());
    }

    [Fact]
    public void A_hosted_instance_equals_null_once_its_host_is_destroyed_and_takes_its_invokes_along()
    {
        _guest.InvokeRepeating(nameof(Guest.Ping), 0.2f, 0.1f);
        EngineObject.Destroy(_guest);
        // The first call would be due after 0.2 seconds and three frames reach 0.3, so an empty
        // list shows that the destruction cancelled it.
        _engine.Frames(3, 0.1);

        Assert.False(_guest.IsInvoking());
        Assert.Empty(_guest.Pings);
        // The guest is still an ordinary object in memory; the engine's bool conversion and
        // equality operators make it count as null.
        Assert.False(_guest);
        Assert.True(_host == null);
        Assert.True(_guest == null);
    }

    /// <summary>
    /// Each entry holds a label, the expected exception and a function that builds the attempt. The
    /// data is static and cannot reach the test's fields, so guest and host are passed in, and the
    /// linking runs only when the inner action is called.
    /// </summary>
    public static TheoryData<string, Type, Func<Guest, Component, Action>> RefusedHosts => new()
    {
        { "an attached instance", typeof(InvalidOperationException), (_, host) => () => host.SceneObject.AddComponent<Guest>().SetCounterpart(host) },
        { "a host that is not attached", typeof(ArgumentException), (guest, _) => () => guest.SetCounterpart(new Host()) },
        { "a behaviour as host", typeof(ArgumentException), (guest, host) => () => guest.SetCounterpart(host.SceneObject.AddComponent<PlainBehaviour>()) },
        { "a plain component as host", typeof(ArgumentException), (guest, host) => () => guest.SetCounterpart(host.Transform) },
    };

    [Theory]
    [MemberData(nameof(RefusedHosts))]
    public void Hosting_is_refused_for(string what, Type error, Func<Guest, Component, Action> attempt)
    {
        // A fresh guest is needed because the constructor has already linked the shared one.
        var guest = new Guest();
        Assert.Throws(error, attempt(guest, _host));
        Assert.False(guest.IsHosted, what);
    }

    [Fact]
    public void Setting_the_instance_as_its_own_counterpart_ends_the_hosting()
    {
        // Naming itself as counterpart removes the link. The guest then has no object to report,
        // so asking for SceneObject throws.
        _guest.SetCounterpart(_guest);
        Assert.False(_guest.IsHosted);
        Assert.Same(_guest, _guest.Counterpart);
        Assert.Throws<InvalidOperationException>(() => _guest.SceneObject);
    }

    [Fact]
    public void A_hosted_instance_cannot_be_cloned_on_its_own()
    {
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(_guest));
    }

    private sealed class Host : EngineBehaviour
    {
        public List<string> Calls { get; } = [];
        private void OnDisable() => Calls.Add("OnDisable");
        public void Ping() => Calls.Add("Ping");
    }

    public sealed class Guest : EngineBehaviour
    {
        public List<string> Pings { get; } = [];
        public List<int> Counted { get; } = [];
        public void Ping() => Pings.Add("ping");

        /// <summary>
        /// The loop never ends by itself and adds one number per resume, so the list shows how
        /// often it ran and when it was stopped.
        /// </summary>
        public IEnumerator Count()
        {
            for (var i = 0; ; i++)
            {
                Counted.Add(i);
                yield return null;
            }
        }
    }

    private sealed class Neighbour : EngineBehaviour
    {
        public List<string> Knocks { get; } = [];
        private void Knock(string text) => Knocks.Add(text);
    }

    /// <summary>
    /// Derives from Behaviour and not from EngineBehaviour as Host does, so it is refused as a host
    /// even when attached.
    /// </summary>
    private sealed class PlainBehaviour : Behaviour
    {
    }
}
