using Json;

namespace Kestrel.Services;

/// <summary>Reads the JSON payload of a channel SDK event as one of the SDK's records.</summary>
internal static class RelayPayload
{
    /// <summary>The record, or null for an empty payload or one that is not a record of the kind.</summary>
    public static T? Read<T>(string? str) where T : class
    {
        if (string.IsNullOrEmpty(str)) return null;
        try
        {
            return JsonMapper.ToObject<T>(str);
        }
        catch (JsonMapperException)
        {
            return null;
        }
    }
}
