/*
 * Exercises the callback registry behind AdCenter.inst: callbacks are stored under an event name,
 * and OnAdAction calls those stored for the name it gets, passing its argument on. Callbacks
 * append to one list, so a test reads from it who ran and in what order.
 */
using Kestrel.Services.Telemetry;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Telemetry;

public sealed class AdCenterEventTests : IDisposable
{
    private readonly List<string> _calls = [];

    private readonly KestrelBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Callbacks_run_in_registration_order_and_a_repeated_one_moves_to_the_end()
    {
        Action<object?> a = o => _calls.Add("a" + o), b = o => _calls.Add("b" + o);
        AdCenter.inst.RegisterEvent(AdCenter.OnError, a);
        AdCenter.inst.RegisterEvent(AdCenter.OnError, b);
        // The repeat takes a from the front to the end, so a, b becomes b, a.
        AdCenter.inst.RegisterEvent(AdCenter.OnError, a);

        AdCenter.inst.OnAdAction(AdCenter.OnError, "3/x");

        Assert.Equal(["b3/x", "a3/x"], _calls);
    }

    [Fact]
    public void Removed_callbacks_and_unknown_events_call_nothing()
    {
        Action<object?> a = _ => _calls.Add("a");
        // Removing a callback that is not registered has to pass quietly.
        AdCenter.inst.RemoveEvent(AdCenter.OnRewarded, a);
        AdCenter.inst.RegisterEvent(AdCenter.OnRewarded, a);
        AdCenter.inst.RemoveEvent(AdCenter.OnRewarded, a);

        AdCenter.inst.OnAdAction(AdCenter.OnRewarded, null);
        AdCenter.inst.OnAdAction("OnSomethingElse", null);

        Assert.Empty(_calls);
    }
}
