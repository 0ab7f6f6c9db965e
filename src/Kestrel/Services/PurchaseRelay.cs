using Sdk.Relay;

namespace Kestrel.Services;

/// <summary>Pays through the channel SDK bridge; one handler serves every purchase of the kind. Main thread only.</summary>
public sealed class PurchaseRelay : Purchase
{
    public const string UnknownError = "Unknow";
    public const string FailedError = "Failed";
    public const string CancelError = "Cancel";

    /// <summary>The order of the payment under way, or null.</summary>
    public PurchaseOrderRelay? relayOrder;

    public override void PurchaseOrder(PurchaseOrder orderInfo)
    {
        RelayMain.inst.RegisterEvent("onPaySuccess", OnResponse);
        RelayMain.inst.RegisterEvent("onPayCancel", OnResponseCancel);
        RelayMain.inst.RegisterEvent("onPayFailed", OnResponseError);
        if (orderInfo is PurchaseOrderRelay order)
        {
            relayOrder = order;
            RelayMain.inst.Pay(order.orderInfo, order.roleInfo);
            return;
        }
        relayOrder = null;
        OnResponseError("");
    }

    // A success without the channel's order id cannot be verified, so it does not read as a success.
    public override Response GetResponse(string str)
    {
        if (RelayPayload.Read<RelayPayResult>(str) is not { orderId.Length: > 0 } result) return new Response { error = UnknownError };
        return new Response
        {
            orderId = result.orderId,
            serverOrderId = result.cpOrderId,
            userUid = relayOrder?.userId,
            channel = RelayMain.inst.GetChannel(),
        };
    }

    public override Response GetResponseError(string str) => new() { error = FailedError };

    public override Response GetResponseCancel(string str) => new() { error = CancelError };

    /// <summary>Keeps the subscriptions: the handler stays the one that answers the bridge's pay events.</summary>
    public override void Dispose()
    {
    }
}
