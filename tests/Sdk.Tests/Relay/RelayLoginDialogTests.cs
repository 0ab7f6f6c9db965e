/*
 * Drives the relay login dialog from outside: a test calls the static RelaySdk, lets frames run on
 * a RelayBed, clicks buttons by name and reads the strings the listener recorded, such as
 * "loginSuccess:alice". Each test owns its bed and disposes it at the end. Where a test compares
 * the whole Calls list, an extra or reordered callback fails it just as a missing one does.
 */
using Engine;
using Sdk.Relay;

namespace Sdk.Tests.Relay;

public sealed class RelayLoginDialogTests
{
    [Fact]
    public void Typed_account_logs_in_with_a_stable_uid_and_a_fresh_token()
    {
        using var bed = new RelayBed();
        bed.Initialise();

        RelaySdk.Login();
        bed.Frame();
        Assert.Equal(RelaySdk.PresetAccountName, bed.Text("account"));
        // The field opens holding the preset name and typing adds to it, so the old text is erased
        // by its exact length first.
        bed.Erase(RelaySdk.PresetAccountName.Length);
        bed.Window.TypeText("alice");
        bed.Frame();
        bed.Click("loginBtn");
        var first = bed.Listener.LastUser!;

        RelaySdk.Login();
        bed.Frame();
        // The second dialog opens with the name last logged in instead of the preset, so it is
        // confirmed without typing.
        Assert.Equal("alice", bed.Text("account"));
        bed.Click("loginBtn");
        var second = bed.Listener.LastUser!;

        Assert.Equal(["initSuccess", "loginSuccess:alice", "loginSuccess:alice"], bed.Listener.Calls);
        Assert.Equal(first.uid, second.uid);
        Assert.NotEmpty(first.token);
        Assert.NotEqual(first.token, second.token);
        Assert.Null(bed.Dialog);
    }

    [Fact]
    public void Login_with_an_empty_name_keeps_the_dialog_open()
    {
        using var bed = new RelayBed();
        bed.Initialise();
        RelaySdk.Login();
        bed.Erase(RelaySdk.PresetAccountName.Length);

        // An empty name counts neither as success nor as failure: no callback follows and the
        // player can still type.
        bed.Click("loginBtn");

        Assert.NotNull(bed.Dialog);
        Assert.Equal(["initSuccess"], bed.Listener.Calls);
    }

    [Fact]
    public void Cancel_reports_a_failed_login()
    {
        using var bed = new RelayBed();
        bed.Initialise();
        RelaySdk.Login();

        bed.Click("cancelBtn");

        // Cancelling has no callback of its own; it arrives as loginFailed with a fixed message.
        Assert.Equal(["initSuccess", "loginFailed:" + RelaySdk.CancelledMessage], bed.Listener.Calls);
        Assert.Null(bed.Dialog);
    }

    [Fact]
    public void Login_asked_before_initialisation_shows_once_initialised()
    {
        using var bed = new RelayBed();

        RelaySdk.Login();
        // The frame gives a dialog the chance to appear, so the null check below shows that the
        // request is being held back.
        bed.Frame();
        Assert.Null(bed.Dialog);
        bed.Initialise();

        Assert.NotNull(bed.Dialog);
        bed.Click("loginBtn");
        Assert.Equal(["initSuccess", "loginSuccess:" + RelaySdk.PresetAccountName], bed.Listener.Calls);
    }

    [Fact]
    public void Account_switch_and_logout_are_reported()
    {
        using var bed = new RelayBed();
        bed.Initialise();
        RelaySdk.Login();
        bed.Click("loginBtn");

        RelaySdk.SwitchAccount();
        // The field already holds relay_player, so typing "2" gives relay_player2; the success is
        // then reported as switchAccount, not loginSuccess.
        bed.Window.TypeText("2");
        bed.Frame();
        bed.Click("loginBtn");
        RelaySdk.Logout();
        bed.Frame();
        // By now nobody is logged in, so this call is answered with a failure that names the
        // operation.
        RelaySdk.Logout();
        bed.Frame();

        Assert.Equal(["initSuccess", "loginSuccess:relay_player", "switchAccount:relay_player2", "logout",
            "failed:logout: no account is logged in"], bed.Listener.Calls);
    }

    [Fact]
    public void Role_reports_are_logged_without_the_token()
    {
        using var bed = new RelayBed();
        var log = new List<string>();
        void Record(LogLevel level, string text) => log.Add(text);
        // The event is static and would keep calling this handler after the test, hence the
        // removal in the finally block.
        EngineLog.MessageLogged += Record;
        try
        {
            bed.Initialise();
            // Sent before login on purpose: a role report needs an account, and this one has to
            // come back as a failure.
            RelaySdk.CreateRole(new RelayGameRoleInfo { gameRoleName = "Hero" });
            bed.Frame();
            RelaySdk.Login();
            bed.Click("loginBtn");
            RelaySdk.EnterGame(new RelayGameRoleInfo { gameRoleName = "Hero", gameRoleID = "7", serverName = "S1" });
            bed.Frame();
        }
        finally
        {
            EngineLog.MessageLogged -= Record;
        }

        Assert.Contains("failed:createRole: no account is logged in", bed.Listener.Calls);
        Assert.Contains("succeed:enterGame", bed.Listener.Calls);
        Assert.Contains(log, line => line.Contains("enterGame: role Hero (7)") && line.Contains("S1"));
        Assert.DoesNotContain(log, line => line.Contains(bed.Listener.LastUser!.token));
    }
}
