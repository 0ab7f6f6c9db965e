/*
 * Tests how RelaySdk answers Init and passes callbacks to its listener, on the manual clock of a
 * RelayBed. Time moves only when a test runs frames, so each test calls the SDK, steps the clock
 * and then checks what the listener received.
 */
using Sdk.Relay;

namespace Sdk.Tests.Relay;

public sealed class RelayInitTests
{
    [Fact]
    public void Initialisation_succeeds_after_its_delay_in_game_time()
    {
        using var bed = new RelayBed();

        RelaySdk.Init();
        // A second call while the first is pending must not bring a second answer; a single
        // initSuccess is expected below.
        RelaySdk.Init();
        // Twenty frames of 1/60 s are about 0.33 s, which must still be short of the delay.
        bed.Frames(20);
        Assert.Empty(bed.Listener.Calls);

        bed.Seconds(RelaySdk.InitDelaySeconds);

        Assert.Equal(["initSuccess"], bed.Listener.Calls);
    }

    [Fact]
    public void Initialisation_fails_the_set_number_of_times_then_succeeds()
    {
        using var bed = new RelayBed(new RelayChannelSettings { InitFailures = 2 });
        bed.Listener.AfterInitFailed = RelaySdk.Init;

        RelaySdk.Init();
        // The hook calls Init again after each failure, so three delays run one after another: two
        // failures, then the success. The extra 0.1 s leaves room for frames between them.
        bed.Seconds(3 * RelaySdk.InitDelaySeconds + 0.1f);

        Assert.Equal(["initFailed:" + RelaySdk.InitFailedMessage, "initFailed:" + RelaySdk.InitFailedMessage, "initSuccess"],
            bed.Listener.Calls);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_later_callbacks()
    {
        using var bed = new RelayBed();
        bed.Initialise();
        bed.Listener.Calls.Clear();
        bed.Listener.AfterInitFailed = null;
        var thrower = new Engine.SceneObject("thrower").AddComponent<ThrowingListener>();
        RelaySdk.SetListener(thrower);

        RelaySdk.Logout();
        RelaySdk.Logout();
        bed.Frame();

        // With nobody logged in, each Logout is answered through OnFailed, which counts before it
        // throws; a count of two shows that the first exception did not cost the second callback.
        Assert.Equal(2, thrower.Calls);
    }

    public sealed class ThrowingListener : RelayListener
    {
        public int Calls { get; private set; }

        public override void OnInitSuccess() { }
        public override void OnInitFailed(RelayErrorMsg error) { }
        public override void OnLoginSuccess(RelayUserInfo user) { }
        public override void OnLoginFailed(RelayErrorMsg error) { }
        public override void OnSwitchAccountSuccess(RelayUserInfo user) { }
        public override void OnLogoutSuccess() { }
        public override void OnPaySuccess(RelayPayResult result) { }
        public override void OnPayCancel(RelayPayResult result) { }
        public override void OnPayFailed(RelayPayResult result) { }
        public override void OnExitSuccess() { }
        public override void OnSucceed(string message) { }

        public override void OnFailed(string message)
        {
            Calls++;
            throw new InvalidOperationException("listener fault");
        }
    }
}
