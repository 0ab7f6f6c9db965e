/*
 * Drives Purchase.Buy through the relay channel and checks what reaches the caller's callback.
 * Where the payment dialog is needed, a test logs in on a ServicesBed, buys, and clicks a button,
 * which also steps the frame that delivers the SDK's answer. Other tests raise the pay event
 * directly on RelayMain.inst, or call the response parsers without a bed.
 */
using Kestrel.Services;
using Sdk.Relay;

namespace Kestrel.Tests.Services;

public sealed class PurchaseTests
{
    /// <summary>
    /// The server order goes into both serverOrderId and cpOrderID, so the game's order and the
    /// channel's order info agree on the number that the answer echoes.
    /// </summary>
    private static PurchaseOrderRelay Order(string serverOrder = "srv-1") => new()
    {
        sku = "gems_60",
        serverOrderId = serverOrder,
        userId = "user-9",
        orderInfo = new RelayOrderInfo { goodsName = "60 gems", price = 6, count = 1, cpOrderID = serverOrder },
    };

    [Theory]
    [InlineData(PurchaseSetting.Type.Close, false)]
    [InlineData(PurchaseSetting.Type.Google, false)]
    [InlineData(PurchaseSetting.Type.Facebook, false)]
    [InlineData(PurchaseSetting.Type.RelaySDK, true)]
    public void Factory_makes_only_the_channel_handler(PurchaseSetting.Type type, bool made) =>
        Assert.Equal(made, PurchaseSetting.GetPurchase(type) is PurchaseRelay);

    [Fact]
    public void Channel_payment_answers_with_the_channel_order_and_the_echoed_server_order()
    {
        using var bed = new ServicesBed();
        bed.LogIn();
        var responses = new List<Purchase.Response>();

        Purchase.Buy(PurchaseSetting.Type.RelaySDK, Order(), responses.Add);
        bed.Click("payBtn");

        var r = Assert.Single(responses);
        Assert.True(string.IsNullOrEmpty(r.error));
        Assert.StartsWith("RL", r.orderId);
        Assert.Equal("srv-1", r.serverOrderId);
        Assert.Equal("user-9", r.userUid);
        Assert.Equal("relay_12", r.channel);
        Assert.Equal(PurchaseSetting.Type.RelaySDK, r.type);
        // The channel's answer leaves sku and purchaseToken empty even though the order named
        // gems_60, so a caller identifies the purchase by its order ids.
        Assert.True(string.IsNullOrEmpty(r.sku));
        Assert.True(string.IsNullOrEmpty(r.purchaseToken));
    }

    [Theory]
    [InlineData("cancelBtn", "Cancel")]
    [InlineData("failBtn", "Failed")]
    public void Cancelled_and_failed_payments_answer_their_error(string button, string error)
    {
        using var bed = new ServicesBed();
        bed.LogIn();
        var responses = new List<Purchase.Response>();

        Purchase.Buy(PurchaseSetting.Type.RelaySDK, Order(), responses.Add);
        bed.Click(button);

        Assert.Equal(error, Assert.Single(responses).error);
    }

    [Fact]
    public void A_plain_order_fails_at_once_with_an_empty_message()
    {
        using var bed = new ServicesBed();
        Purchase.Response? response = null;

        // No frame is stepped after this call, so the failure has to reach the callback before Buy
        // returns.
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, "gems_60", "srv-1", "user-9", r => response = r);

        Assert.Equal("Failed", response!.error);
        Assert.Equal("", response.msg);
    }

    [Theory]
    [InlineData(PurchaseSetting.Type.Close)]
    [InlineData(PurchaseSetting.Type.Google)]
    public void Unsupported_kinds_never_answer(PurchaseSetting.Type type)
    {
        using var bed = new ServicesBed();
        bed.LogIn();
        var answers = 0;

        // Three frames leave time for a late answer, and the success event raised by hand then
        // shows that no purchase handler is listening. The null dialog shows that the order did
        // not reach the channel's payment window.
        Purchase.Buy(type, Order(), _ => answers++);
        bed.Frames(3);
        RelayMain.inst.OnAction("onPaySuccess", "{\"orderId\":\"o\"}");

        Assert.Equal(0, answers);
        Assert.Null(bed.Dialog);
    }

    [Fact]
    public void Both_answers_go_to_the_newer_purchase()
    {
        using var bed = new ServicesBed();
        bed.LogIn();
        var first = new List<Purchase.Response>();
        var second = new List<Purchase.Response>();

        Purchase.Buy(PurchaseSetting.Type.RelaySDK, Order("srv-1"), first.Add);
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, Order("srv-2"), second.Add);
        bed.Frames();
        bed.Click("payBtn");

        Assert.Empty(first);
        // The second Buy takes over the answers while the first payment dialog is still open. The
        // channel refuses srv-2, which arrives as Failed with no server order; payBtn then pays
        // srv-1, and that success also goes to the second callback. A caller must therefore
        // compare serverOrderId before crediting an answer to its own order.
        Assert.Equal([("Failed", (string?)null), (null, "srv-1")], second.Select(r => (r.error, r.serverOrderId)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("oops")]
    [InlineData("{}")]
    public void Unreadable_success_payload_answers_unknown(string payload)
    {
        using var bed = new ServicesBed();
        Purchase.Response? response = null;
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, new PurchaseOrder(), _ => { });
        // The callback keeps the latest response, so anything Buy itself reports is overwritten by
        // the answer to the event below. Even {} counts as unreadable: it parses, but holds no
        // order data.
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, new PurchaseOrder(), r => response = r);

        RelayMain.inst.OnAction("onPaySuccess", payload);

        Assert.Equal("Unknow", response!.error);
        Assert.Equal(payload, response.msg);
    }

    [Fact]
    public void Store_report_maps_its_keys_in_text_form()
    {
        var store = new PurchaseGoogle();

        // The profile id becomes serverOrderId and the account id becomes userUid, while the
        // numeric 42 is turned into text. Empty input gives null instead of a response, whereas
        // [1], which is valid JSON but not an object, gives an Unknow error.
        var r = store.GetResponse("{\"purchaseToken\":\"pt\",\"sku\":\"s\",\"orderId\":42,\"obfuscatedProfileId\":\"srv\",\"obfuscatedAccountId\":\"acc\"}")!;

        Assert.Equal(("pt", "s", "42", "srv", "acc", "relaySDK"), (r.purchaseToken, r.sku, r.orderId, r.serverOrderId, r.userUid, r.channel));
        Assert.Null(store.GetResponse(""));
        Assert.Equal("Unknow", store.GetResponse("[1]")!.error);
        Assert.Equal("Unknow", store.GetResponseError("").error);
        Assert.Equal("refused", store.GetResponseError("refused").error);
        Assert.Equal("Cancel", store.GetResponseCancel("x").error);
    }

    [Fact]
    public void Test_response_echoes_the_order()
    {
        var r = PurchaseSetting.GetTestRespose(Order());

        // The sku, server order and user come from the order; the token, the order id tesId and
        // the channel relaySDK are fixed, so the channel differs from the relay_12 of a real
        // payment.
        Assert.Equal((PurchaseSetting.TestPurchaseToken, "gems_60", 1, "tesId", "srv-1", "user-9", "relaySDK"),
            (r.purchaseToken, r.sku, r.isNormalPurchase, r.orderId, r.serverOrderId, r.userUid, r.channel));
    }
}
