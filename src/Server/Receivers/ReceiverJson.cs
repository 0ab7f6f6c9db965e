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
        var unreadable = kind == JsonValueKind.Object ? FindUnreadableText(document.RootElement, "") : null;
        if (kind == JsonValueKind.Object && unreadable is null) return document;
        document.Dispose();
        throw new ReceiverFormatException(unreadable is null
            ? $"The body must be a JSON object, not {kind}."
            : $"The text at '{unreadable}' is not valid Unicode (an unpaired surrogate escape).");
    }

    // The parser lets an unpaired surrogate escape through and only taking the text refuses it; checking every text
    // once here keeps that out of the readers below.
    private static string? FindUnreadableText(JsonElement element, string path)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return null;
                case JsonValueKind.Array:
                    var index = 0;
                    foreach (var item in element.EnumerateArray())
                        if (FindUnreadableText(item, $"{path}[{index++}]") is { } inItem) return inItem;
                    return null;
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        var name = member.Name;
                        if (FindUnreadableText(member.Value, path.Length == 0 ? name : $"{path}.{name}") is { } inMember) return inMember;
                    }
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException)
        {
            return path.Length == 0 ? "(the body)" : path;
        }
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
