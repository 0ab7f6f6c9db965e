namespace Sdk.Relay;

/// <summary>The channel's answer to one payment.</summary>
public sealed class RelayPayResult
{
    /// <summary>The channel's own order id; empty when no order was made.</summary>
    public string orderId = "";

    /// <summary>The game's order id (<see cref="RelayOrderInfo.cpOrderID"/>) echoed back.</summary>
    public string cpOrderId = "";

    /// <summary>The order's extra parameters echoed back.</summary>
    public string extraParam = "";
}
