using Engine;
namespace Kestrel.Services;

/// <summary>
/// In-app purchases: one static entry that picks a handler by purchase kind, and one <see cref="Response"/> per
/// purchase to the latest caller, so an answer that arrives after a newer purchase started goes to the newer
/// callback. Main thread only.
/// </summary>
public abstract class Purchase
{
    private static Action<Response>? m_callback;
    private static Purchase? m_purchase;

    /// <summary>The purchase kind this handler serves.</summary>
    public PurchaseSetting.Type type;

    /// <summary>Buys <paramref name="sku"/> for the game server's order <paramref name="obfuscatedProfileId"/> and the
    /// account <paramref name="obfuscatedAccountId"/>.</summary>
    public static void Buy(PurchaseSetting.Type type, string sku, string obfuscatedProfileId, string obfuscatedAccountId,
        Action<Response> callback) =>
        Buy(type, new PurchaseOrder { sku = sku, serverOrderId = obfuscatedProfileId, userId = obfuscatedAccountId }, callback);

    /// <summary>Starts a purchase of <paramref name="type"/>; a kind without a handler answers nothing.</summary>
    public static void Buy(PurchaseSetting.Type type, PurchaseOrder orderInfo, Action<Response> callback)
    {
        if (m_purchase is not null && m_purchase.type == type)
        {
            Start(m_purchase, type, orderInfo, callback);
            return;
        }
        m_purchase?.Dispose();
        m_purchase = PurchaseSetting.GetPurchase(type);
        if (m_purchase is not null) Start(m_purchase, type, orderInfo, callback);
    }

    public static void OnResponse(string str)
    {
        if (m_purchase is null) return;
        Deliver(m_purchase.GetResponse(str), str);
    }

    public static void OnResponseError(string str)
    {
        if (m_purchase is null) return;
        Deliver(m_purchase.GetResponseError(str), str);
    }

    public static void OnResponseCancel(string str)
    {
        if (m_purchase is null) return;
        Deliver(m_purchase.GetResponseCancel(str), str);
    }

    /// <summary>Gives the response the current handler's kind and passes it to the caller; caller faults are discarded.</summary>
    public static void CallBack(Response r)
    {
        if (m_purchase is not null) r.type = m_purchase.type;
        try
        {
            m_callback?.Invoke(r);
        }
        catch (Exception exception)
        {
            // The caller's faults must not break the bridge that delivered the event, but they are not hidden either.
            EngineLog.LogException(exception);
        }
    }

    public virtual void PurchaseOrder(PurchaseOrder orderInfo)
    {
    }

    public virtual Response? GetResponse(string str) => new();

    public virtual Response GetResponseError(string str) => new();

    public virtual Response GetResponseCancel(string str) => new();

    public virtual void Dispose()
    {
    }

    private static void Start(Purchase handler, PurchaseSetting.Type type, PurchaseOrder orderInfo, Action<Response> callback)
    {
        m_callback = callback;
        handler.type = type;
        handler.PurchaseOrder(orderInfo);
    }

    // A store report handler makes no response of an empty report; there is nothing to deliver then.
    private static void Deliver(Response? r, string str)
    {
        if (r is null) return;
        r.msg = str;
        CallBack(r);
    }

    /// <summary>The answer to one purchase.</summary>
    public sealed class Response
    {
        /// <summary>Empty or null on success; "Cancel", "Failed", "Unknow" or a store's error text otherwise.</summary>
        public string? error;

        public PurchaseSetting.Type type;

        public string? sku;

        public string? purchaseToken;

        /// <summary>1 in test responses, otherwise 0.</summary>
        public int isNormalPurchase;

        /// <summary>The channel's or store's order id.</summary>
        public string? orderId;

        /// <summary>The game server's order id as echoed back.</summary>
        public string? serverOrderId;

        public string? userUid;

        public string? channel;

        public string? exParam;

        /// <summary>The raw payload the response was made from.</summary>
        public string? msg;
    }

    /// <summary>Forgets the current handler and callback, as a new process has none.</summary>
    internal static void Reset()
    {
        m_purchase?.Dispose();
        m_purchase = null;
        m_callback = null;
    }
}
