using System.Text.Json;

namespace Server.Receivers;

/// <summary>Reading helpers for the receivers' bodies: each throws <see cref="ReceiverFormatException"/> naming the
/// field.</summary>
internal static class ReceiverJson
{
    /// <summary>Parses <paramref name="body"/> as one JSON object.</summary>
    public static JsonDocument ParseObject(string body)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException exception)
        {
            throw new ReceiverFormatException($"The body is not JSON: {exception.Message}");
        }
        var kind = document.RootElement.ValueKind;
        var unreadable = Engine.JsonTextCheck.FindUnreadable(document.RootElement);
        if (kind == JsonValueKind.Object && unreadable is null) return document;
        document.Dispose();
        throw new ReceiverFormatException(unreadable is null ? $"The body must be a JSON object, not {kind}." : $"The body holds unreadable text at {unreadable}.");
    }

    /// <summary>A string member that must be present and not blank.</summary>
    public static string RequiredText(JsonElement owner, string field)
    {
        if (owner.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            && !string.IsNullOrWhiteSpace(text))
            return text;
        throw new ReceiverFormatException($"'{field}' must be a non-empty string.");
    }

    /// <summary>A string member that may be absent or null.</summary>
    public static string? OptionalText(JsonElement owner, string field)
    {
        if (!owner.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new ReceiverFormatException($"'{field}' must be a string or null.");
    }

    /// <summary>A time stamp member in ISO 8601.</summary>
    public static string RequiredTime(JsonElement owner, string field)
    {
        var text = RequiredText(owner, field);
        return DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out _)
            ? text
            : throw new ReceiverFormatException($"'{field}' must be an ISO 8601 time, not '{text}'.");
    }

    /// <summary>A member that must be a JSON object.</summary>
    public static JsonElement RequiredObject(JsonElement owner, string field) =>
        owner.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Object
            ? value
            : throw new ReceiverFormatException($"'{field}' must be a JSON object.");
}
