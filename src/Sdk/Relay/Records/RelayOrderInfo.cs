namespace Sdk.Relay;

/// <summary>What the game asks the channel to charge; filled by the caller.</summary>
public sealed class RelayOrderInfo
{
    public string goodsID = "";
    public string goodsName = "";
    public string goodsDesc = "";
    /// <summary>The unit the goods are counted in ("gems").</summary>
    public string quantifier = "";
    /// <summary>The game server's order id, echoed back in the pay result.</summary>
    public string cpOrderID = "";
    /// <summary>Where the channel's servers report the payment to the game server.</summary>
    public string callbackUrl = "";
    public string extrasParams = "";
    /// <summary>Price of one unit, in yuan.</summary>
    public double price;
    /// <summary>Total charged, in yuan.</summary>
    public double amount;
    public int count;
}
