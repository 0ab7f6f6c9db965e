/*
 * Follows payments and exit requests from the RelaySdk call, through the dialog buttons, to the
 * listener's record. Payment tests need a logged-in account, which LoggedIn prepares, while the
 * exit tests run on a bed that is never initialised. Channel settings passed to the bed decide
 * whether an exit request opens a dialog or is reported directly.
 */
using Engine;
using Sdk.Relay;

namespace Sdk.Tests.Relay;

public sealed class RelayPayAndExitTests
{
    /// <summary>
    /// Three goods at a price of 2 make the ¥6.00 the dialog shows. The cpOrderID returns after the
    /// colon in each answer, and extrasParams returns as the result's extraParam.
    /// </summary>
    private static RelayOrderInfo Order() => new()
    {
        goodsName = "Gems",
        count = 3,
        price = 2,
        cpOrderID = "srv-1",
        extrasParams = "x=1",
    };

    /// <summary>
    /// Only the paid row expects a channel order id; the other two expect an empty string, not
    /// null, because its Length is read.
    /// </summary>
    [Theory]
    [InlineData("payBtn", "paySuccess:srv-1", true)]
    [InlineData("cancelBtn", "payCancel:srv-1", false)]
    [InlineData("failBtn", "payFailed:srv-1", false)]
    public void Each_payment_button_gives_its_one_answer(string button, string answer, bool hasChannelOrder)
    {
        using var bed = LoggedIn();

        RelaySdk.Pay(Order(), new RelayGameRoleInfo());
        bed.Frame();
        Assert.Equal("Gems × 3", bed.Text("goods"));
        Assert.Equal("¥6.00", bed.Text("price"));
        bed.Click(button);
        // The extra frames leave time for a second answer, which would break the one-item list
        // below.
        bed.Frames(3);

        Assert.Equal([answer], bed.Listener.Calls);
        Assert.Equal("x=1", bed.Listener.LastPayResult!.extraParam);
        Assert.Equal(hasChannelOrder, bed.Listener.LastPayResult.orderId.Length > 0);
        Assert.Null(bed.Dialog);
    }

    [Fact]
    public void Payment_without_an_account_or_during_another_fails_at_once()
    {
        using var bed = new RelayBed();
        bed.Initialise();
        // Drops initSuccess, so that the list starts with the first payment's answer.
        bed.Listener.Calls.Clear();

        RelaySdk.Pay(Order(), new RelayGameRoleInfo());
        bed.Frame();
        Assert.Null(bed.Dialog);
        RelaySdk.Login();
        bed.Click("loginBtn");
        RelaySdk.Pay(Order(), new RelayGameRoleInfo());
        // This order arrives while srv-1 is still on screen. It fails under its own id, and the
        // open dialog keeps showing the first order's goods.
        RelaySdk.Pay(new RelayOrderInfo { cpOrderID = "srv-2" }, new RelayGameRoleInfo());
        bed.Frame();

        Assert.Equal(["payFailed:srv-1", "loginSuccess:relay_player", "payFailed:srv-2"], bed.Listener.Calls);
        Assert.Equal("Gems × 3", bed.Text("goods"));
    }

    [Fact]
    public void Exit_dialog_continue_stays_a_second_exit_request_takes_it_back_and_exit_reports_the_exit()
    {
        using var bed = new RelayBed(new RelayChannelSettings { HasExitDialog = true });

        // The back key twice: the dialog comes and goes again, as continue would.
        RelaySdk.Exit();
        Assert.NotNull(bed.Dialog);
        RelaySdk.Exit();
        bed.Frame();
        Assert.Null(bed.Dialog);
        Assert.Empty(bed.Listener.Calls);
        RelaySdk.Exit();
        bed.Click("continueBtn");
        Assert.Null(bed.Dialog);
        Assert.Empty(bed.Listener.Calls);
        RelaySdk.Exit();
        bed.Click("exitBtn");

        Assert.Equal(["exit"], bed.Listener.Calls);
        // Reporting the exit does not end the application; the quit is requested only when
        // ExitGame is called.
        Assert.False(Application.IsQuitRequested);
        RelaySdk.ExitGame();
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void Exit_without_a_channel_dialog_reports_the_exit_at_once()
    {
        using var bed = new RelayBed(new RelayChannelSettings { HasExitDialog = false, ChannelType = 7 });

        RelaySdk.Exit();
        bed.Frame();

        Assert.Null(bed.Dialog);
        Assert.Equal(["exit"], bed.Listener.Calls);
        Assert.False(RelaySdk.IsChannelHasExitDialog());
        Assert.Equal(7, RelaySdk.ChannelType());
    }

    [Fact]
    public void Advertising_id_is_stable_and_is_not_the_device_id()
    {
        var oaid = RelaySdk.GetOaid();

        Assert.True(Guid.TryParse(oaid, out _));
        Assert.Equal(oaid, RelaySdk.GetOaid());
        // The dashes are removed first, so a device id written as plain hex digits would still be
        // recognised.
        Assert.DoesNotContain(oaid.Replace("-", ""), SystemInfo.DeviceUniqueIdentifier);
    }

    /// <summary>
    /// Clears the calls made by initialising and logging in, so a test sees only what its own steps
    /// cause. The caller owns the bed and must dispose it.
    /// </summary>
    private static RelayBed LoggedIn()
    {
        var bed = new RelayBed();
        bed.Initialise();
        RelaySdk.Login();
        bed.Click("loginBtn");
        bed.Listener.Calls.Clear();
        return bed;
    }
}
