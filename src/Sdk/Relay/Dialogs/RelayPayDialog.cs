using System.Globalization;

namespace Sdk.Relay;

/// <summary>The channel's payment dialog: goods and price, with Pay, Cancel and Fail (a simulated refusal). Main thread only.</summary>
internal sealed class RelayPayDialog : RelayDialog
{
    public RelayPayDialog(RelayOrderInfo order, Action paid, Action cancelled, Action failed) : base("PayDialog")
    {
        Child("goods").text = order.count > 1 ? $"{order.goodsName} × {order.count}" : order.goodsName;
        Child("price").text = "¥" + Total(order).ToString("0.00", CultureInfo.InvariantCulture);
        Answer("payBtn", paid);
        Answer("cancelBtn", cancelled);
        Answer("failBtn", failed);
    }

    // Games fill either the total or the unit price and count.
    private static double Total(RelayOrderInfo order) => order.amount > 0 ? order.amount : order.price * Math.Max(order.count, 1);
}
