namespace Kestrel.Services;

/// <summary>The purchase kinds, their defaults and the factory of their handlers. Main thread only.</summary>
public static class PurchaseSetting
{
    /// <summary>The purchase token of test responses.</summary>
    public const string TestPurchaseToken = "testPurchaseToken";

    private const string TestOrderId = "tesId";
    private const int NormalPurchase = 1;

    /// <summary>The kinds of purchase.</summary>
    public enum Type
    {
        Close = -1000,
        Google = 1,
        Facebook = 2,
        RelaySDK = 3,
    }

    /// <summary>Read by the hot-fix code.</summary>
    public static Type defaultType = Type.RelaySDK;

    public static string defaultChannel = "relaySDK";

    /// <summary>A new handler for <paramref name="type"/>; null for every kind but the channel SDK.</summary>
    public static Purchase? GetPurchase(Type type) => type == Type.RelaySDK ? new PurchaseRelay() : null;

    /// <summary>A successful response for <paramref name="ordreInfo"/>, for test builds.</summary>
    public static Purchase.Response GetTestRespose(PurchaseOrder ordreInfo) => new()
    {
        purchaseToken = TestPurchaseToken,
        sku = ordreInfo.sku,
        isNormalPurchase = NormalPurchase,
        orderId = TestOrderId,
        serverOrderId = ordreInfo.serverOrderId,
        userUid = ordreInfo.userId,
        channel = defaultChannel,
    };

    /// <summary>Back to the settings a new process starts with.</summary>
    internal static void Reset()
    {
        defaultType = Type.RelaySDK;
        defaultChannel = "relaySDK";
    }
}
