using Json;

namespace Kestrel.Services;

/// <summary>Maps a store's JSON purchase report to a purchase response; the factory does not select it.</summary>
public sealed class PurchaseGoogle : Purchase
{
    public override void PurchaseOrder(PurchaseOrder orderInfo)
    {
    }

    /// <summary>The response of a store report; null for an empty one, error "Unknow" for one that is not a JSON object.</summary>
    public override Response? GetResponse(string str)
    {
        if (string.IsNullOrEmpty(str)) return null;
        if (ReadObject(str) is not { } report) return new Response { error = PurchaseRelay.UnknownError };
        return new Response
        {
            purchaseToken = Text(report, "purchaseToken"),
            sku = Text(report, "sku"),
            orderId = Text(report, "orderId"),
            serverOrderId = Text(report, "obfuscatedProfileId"),
            userUid = Text(report, "obfuscatedAccountId"),
            channel = PurchaseSetting.defaultChannel,
        };
    }

    public override Response GetResponseError(string str) =>
        new() { error = string.IsNullOrEmpty(str) ? PurchaseRelay.UnknownError : str };

    public override Response GetResponseCancel(string str) => new() { error = PurchaseRelay.CancelError };

    public override void Dispose()
    {
    }

    private static JsonData? ReadObject(string str)
    {
        try
        {
            var report = JsonMapper.ToObject(str);
            return report.IsObject ? report : null;
        }
        catch (JsonMapperException)
        {
            return null;
        }
    }

    private static string? Text(JsonData report, string key) =>
        report.ContainsKey(key) ? ValueText(report[key]) : null;

    // Numbers and other scalars are taken in their text form.
    private static string? ValueText(JsonData value) => value.IsString ? (string?)value : value.IsNull ? null : value.ToJson();
}
