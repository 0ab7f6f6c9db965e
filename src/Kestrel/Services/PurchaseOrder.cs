namespace Kestrel.Services;

/// <summary>What the caller wants to buy.</summary>
public class PurchaseOrder
{
    /// <summary>The product id.</summary>
    public string? sku;

    /// <summary>The game server's order id.</summary>
    public string? serverOrderId;

    /// <summary>The buyer's account id.</summary>
    public string? userId;
}
