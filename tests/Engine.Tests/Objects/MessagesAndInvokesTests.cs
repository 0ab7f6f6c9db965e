/*
 * Covers the two ways of calling a component's method by name: messages sent at once through the
 * object hierarchy, and invokes scheduled in game time. Receiver notes each call in its own list,
 * so comparing lists shows who was reached and in which order. Frames are stepped with explicit
 * lengths to bring scheduled calls due.
 */
using Engine.Tests.Fixtures;

namespace Engine.Tests.Objects;

public sealed class MessagesAndInvokesTests
{
    private readonly EngineBed _engine = new();

    [Fact]
    public void Messages_reach_the_object_its_parents_or_its_descendants()
    {
        var root = new SceneObject("root", typeof(Receiver));
        var middle = new SceneObject("middle", typeof(Receiver));
        var leaf = new SceneObject("leaf", typeof(Receiver));
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);

        // With root over middle over leaf, 1 reaches middle alone, 2 reaches middle and root, and
        // 3 reaches middle and leaf.
        middle.SendMessage("Hit", 1);
        middle.SendMessageUpwards("Hit", 2);
        middle.BroadcastMessage("Hit", 3);
        // An inactive object is passed over by a broadcast, so leaf's list ends at "3" while root
        // and middle both get the ping.
        leaf.SetActive(false);
        root.BroadcastMessage("Ping");

        Assert.Equal(["1", "2", "3", "ping"], middle.GetComponent<Receiver>()!.Got);
        Assert.Equal(["2", "ping"], root.GetComponent<Receiver>()!.Got);
        Assert.Equal(["3"], leaf.GetComponent<Receiver>()!.Got);
    }

    [Fact]
    public void A_message_nobody_answers_is_an_error_only_when_a_receiver_is_required()
    {
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            var target = new SceneObject("target");
            // This call must stay silent. Only the next one, with the default options, logs the
            // single expected error.
            target.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
            target.SendMessage("Nobody");
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }
        Assert.Equal(["SendMessage Nobody has no receiver on target!"], errors);
    }

    [Fact]
    public void Delayed_and_repeating_invokes_run_in_game_time_and_can_be_cancelled()
    {
        var receiver = new SceneObject("r").AddComponent<Receiver>();
        // Ping is due at 0.25 s and Tick at 0.1, 0.2, 0.3 s. Two frames of 0.1 s give two ticks;
        // the third reaches 0.3 s and gives ping, then tick.
        receiver.Invoke(nameof(Receiver.Ping), 0.25f);
        receiver.InvokeRepeating(nameof(Receiver.Tick), 0.1f, 0.1f);
        Assert.True(receiver.IsInvoking(nameof(Receiver.Ping)));

        _engine.Frames(2, 0.1);
        Assert.Equal(["tick", "tick"], receiver.Got);
        _engine.Frame(0.1);
        Assert.Equal(["tick", "tick", "ping", "tick"], receiver.Got);
        Assert.False(receiver.IsInvoking(nameof(Receiver.Ping)));

        receiver.CancelInvoke(nameof(Receiver.Tick));
        // Without a name the question covers all pending calls. The one-off Ping has run and Tick
        // is cancelled, so nothing is left.
        Assert.False(receiver.IsInvoking());
        _engine.Frames(3, 0.1);
        Assert.Equal(4, receiver.Got.Count);
    }

    private sealed class Receiver : EngineBehaviour
    {
        public List<string> Got { get; } = [];
        private void Hit(int value) => Got.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Ping() => Got.Add("ping");
        public void Tick() => Got.Add("tick");
    }
}
