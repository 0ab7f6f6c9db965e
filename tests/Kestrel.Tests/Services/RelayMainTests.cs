/*
 * Exercises RelayMain, the bridge that turns channel SDK answers into named events with a string
 * payload. Callbacks subscribe with RegisterEvent, and OnAction calls those held under the event's
 * name. Some tests raise events by hand; others initialise, log in and click through the SDK's
 * dialogs. SDK answers arrive on a later frame, so these tests step frames before they check. Each
 * ServicesBed creates a new bridge, so subscriptions must be made on RelayMain.inst after the bed
 * exists.
 */
using Engine;
using Json;
using Kestrel.Services;
using Kestrel.Tests.Fixtures;
using Sdk.Relay;

namespace Kestrel.Tests.Services;

public sealed class RelayMainTests
{
    [Fact]
    public void A_callback_subscribed_twice_is_called_once_per_event()
    {
        using var bed = new ServicesBed();
        var calls = new List<string>();
        Action<string> callback = calls.Add;

        RelayMain.inst.RegisterEvent("onLoginSuccess", callback);
        RelayMain.inst.RegisterEvent("onLoginSuccess", callback);
        RelayMain.inst.OnAction("onLoginSuccess", "a");
        // Raised with no subscriber of its own, to show that events are kept apart by name.
        RelayMain.inst.OnAction("onLoginFailed", "b");

        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void Resubscribing_moves_a_callback_to_the_end_and_removing_takes_it_out()
    {
        using var bed = new ServicesBed();
        var order = new List<string>();
        Action<string> first = _ => order.Add("first");
        Action<string> second = _ => order.Add("second");
        var bridge = RelayMain.inst;

        bridge.RegisterEvent("onPaySuccess", first);
        bridge.RegisterEvent("onPaySuccess", second);
        // Registering again takes the callback out of its place and appends it, so the first event
        // runs second, then first. Once first is removed, the next event adds one more second, and
        // the last event finds nobody. Removing under a name that was never registered has no
        // effect.
        bridge.RegisterEvent("onPaySuccess", first);
        bridge.OnAction("onPaySuccess", "");
        bridge.RemoveEvent("onPaySuccess", first);
        bridge.RemoveEvent("never", first);
        bridge.OnAction("onPaySuccess", "");
        bridge.RemoveEvent("onPaySuccess", second);
        bridge.OnAction("onPaySuccess", "");

        Assert.Equal(["second", "first", "second"], order);
    }

    [Fact]
    public void Bridge_lives_on_a_relay_object_and_is_replaced_by_create()
    {
        using var bed = new ServicesBed();
        var first = RelayMain.inst;

        RelayMain.Create();
        bed.Frames();

        Assert.Equal(RelayMain.ObjectName, RelayMain.inst.SceneObject.Name);
        Assert.NotSame(first, RelayMain.inst);
        // The old reference is not null, but the engine object's conversion to bool turns false
        // once the object is destroyed.
        Assert.False(first);
        // The channel name is relay_ followed by the channel type, which ServicesBed sets to 12.
        Assert.Equal("relay_12", RelayMain.inst.GetChannel());
        Assert.Equal(12, RelayMain.inst.GetChannelType());
        Assert.Equal(RelaySdk.GetOaid(), RelayMain.inst.GetOaid());
    }

    [Fact]
    public void Failed_initialisations_reinitialise_until_one_succeeds()
    {
        using var bed = new ServicesBed(initFailures: 2);
        var events = new List<string>();
        RelayMain.inst.RegisterEvent("onInitFailed", _ => events.Add("failed:" + RelayMain.inst.isInit));
        RelayMain.inst.RegisterEvent("onInitSuccess", _ => events.Add("success:" + RelayMain.inst.isInit));

        RelayMain.Init();
        // Init is called once; the bridge starts the two further attempts itself after each
        // failure. The wait covers three SDK delays, one for each attempt. The callbacks read
        // isInit while the event is being raised, which shows that the flag is already set when
        // onInitSuccess goes out.
        bed.WaitForInit(initialisations: 3);

        Assert.Equal(["failed:False", "failed:False", "success:True"], events);
        Assert.True(RelayMain.inst.isInit);
    }

    // A login and an account switch both reach the game as an event with the user record, logged without the token.
    [Theory]
    [InlineData(false, "onLoginSuccess", "LoginSuccess")]
    [InlineData(true, "onSwitchAccountSuccess", "SwitchAccount")]
    public void Login_and_account_switch_are_logged_without_the_token_and_the_payload_is_the_user_record(bool switching,
        string eventName, string logPrefix)
    {
        using var log = new LogRecorder();
        using var bed = new ServicesBed();
        string? payload = null;
        var others = 0;
        RelayMain.inst.RegisterEvent(eventName, p => payload = p);
        // Counts the event that the case is not about. Switching needs a login first, so
        // onLoginSuccess is seen once there; a plain login raises no switch event, which gives 0.
        RelayMain.inst.RegisterEvent(switching ? "onLoginSuccess" : "onSwitchAccountSuccess", _ => others++);

        bed.LogIn();
        if (switching)
        {
            RelaySdk.SwitchAccount();
            bed.Frames();
            bed.Click("loginBtn");
        }

        var user = JsonMapper.ToObject(payload!);
        // The comparison includes order, so adding, renaming or moving a field of the user record
        // fails here.
        Assert.Equal(["errMsg", "uid", "userName", "token"], user.Keys);
        var token = (string)user["token"]!;
        Assert.NotEmpty(token);
        Assert.Contains(logPrefix + (string)user["uid"]! + "/" + RelaySdk.PresetAccountName, log.Entries.Select(e => e.Text));
        // Searches each log entry for the token, so logging the raw payload anywhere along the
        // login path would fail the test.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(token));
        Assert.Equal(switching ? 1 : 0, others);
    }

    [Fact]
    public void A_failed_login_starts_a_new_one_when_auto_login_is_set()
    {
        using var log = new LogRecorder();
        using var bed = new ServicesBed();
        var failures = new List<string>();
        RelayMain.inst.RegisterEvent("onLoginFailed", failures.Add);
        bed.Initialise();

        RelayMain.inst.Login();
        bed.Click("cancelBtn");
        Assert.NotNull(bed.Dialog);
        // The first cancel reopened the dialog because the flag was on. With it off, the second
        // cancel reports its failure and leaves no dialog, which makes two failures in all.
        SocialLoginSetting.failAutoLogin = false;
        bed.Click("cancelBtn");

        Assert.Null(bed.Dialog);
        Assert.Equal(2, failures.Count);
        Assert.Equal(RelaySdk.CancelledMessage, JsonMapper.ToObject<RelayErrorMsg>(failures[0])!.errMsg);
        Assert.Contains("LoginFailed" + RelaySdk.CancelledMessage, log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Exit_on_a_channel_without_its_own_dialog_does_nothing_and_confirm_exit_quits()
    {
        using var bed = new ServicesBed(hasExitDialog: false);
        bed.Initialise();

        RelayMain.inst.Exit();
        // Several frames pass so that a delayed dialog or quit would show up. On such a channel
        // Exit gives the game no answer, and quitting takes a call to ConfirmExit.
        bed.Frames(3);
        Assert.Null(bed.Dialog);
        Assert.False(Application.IsQuitRequested);

        RelayMain.inst.ConfirmExit();
        bed.Frames();
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void Confirming_the_channel_exit_dialog_quits_the_game()
    {
        using var bed = new ServicesBed(hasExitDialog: true);
        bed.Initialise();

        RelayMain.inst.Exit();
        bed.Click("continueBtn");
        Assert.False(Application.IsQuitRequested);
        // The continue button closed the dialog without quitting, so a new one has to be opened
        // before exitBtn can be clicked.
        RelayMain.inst.Exit();
        bed.Click("exitBtn");

        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void Logout_and_generic_answers_become_events()
    {
        using var bed = new ServicesBed();
        var events = new List<string>();
        foreach (var name in new[] { "onLogoutSuccess", "onSucceed", "onFailed" })
            RelayMain.inst.RegisterEvent(name, p => events.Add(name + ":" + p));
        bed.LogIn();

        // EnterGame and Logout are called in the same frame and answer in call order. The generic
        // events name the operation in their payload, here enterGame, since onSucceed and onFailed
        // are shared between operations.
        RelayMain.inst.EnterGame(new RelayGameRoleInfo { gameRoleName = "Hero" });
        RelayMain.inst.Logout();
        bed.Frames();
        // The logout has been answered by now, so the role update has no account to work on and
        // comes back as onFailed with the reason after the operation name.
        RelayMain.inst.UpdateRoleInfo(new RelayGameRoleInfo());
        bed.Frames();

        Assert.Equal(["onSucceed:enterGame", "onLogoutSuccess:", "onFailed:updateRole: no account is logged in"], events);
    }
}
