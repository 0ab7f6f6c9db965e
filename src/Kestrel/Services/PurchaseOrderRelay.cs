using Sdk.Relay;

namespace Kestrel.Services;

/// <summary>An order paid through the channel SDK, with the SDK's order and role records; filled by the hot-fix code.</summary>
public sealed class PurchaseOrderRelay : PurchaseOrder
{
    public RelayOrderInfo orderInfo = new();

    public RelayGameRoleInfo roleInfo = new();
}
