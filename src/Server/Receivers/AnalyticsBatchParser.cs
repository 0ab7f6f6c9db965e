/*
 * Turns the text of one analytics batch into events ready for ReceiverDatabase.AddEvents. Parse
 * checks the envelope, then Event checks the items in order, and the first bad one ends the whole
 * batch with an exception. Repeated uuids pass here, because the database is what drops them.
 */
using System.Text.Json;

namespace Server.Receivers;

/// <summary>Reads one batch of the analytics client: <c>{"appid": "...", "data": [event, ...]}</c>.</summary>
public static class AnalyticsBatchParser
{
    /// <summary>Most events one batch may carry.</summary>
    public const int MaxEvents = 500;

    /// <summary>The batch's events; throws <see cref="ReceiverFormatException"/> for anything it cannot take, so a
    /// batch is stored whole or not at all.</summary>
    public static IReadOnlyList<ReceivedEvent> Parse(string body)
    {
        // Disposed on return, so the events may hold only strings, not JsonElement values that
        // still point into the document.
        using var document = ReceiverJson.ParseObject(body);
        var root = document.RootElement;
        var appId = ReceiverJson.RequiredText(root, "appid");
        if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            throw new ReceiverFormatException("'data' must be an array of events.");
        var count = data.GetArrayLength();
        // An empty array is refused as well: 0 and 501 fail, 1 and 500 pass.
        if (count is 0 or > MaxEvents)
            throw new ReceiverFormatException($"'data' must hold 1 to {MaxEvents} events, not {count}.");
        var events = new List<ReceivedEvent>(count);
        var index = 0;
        foreach (var item in data.EnumerateArray())
        {
            try
            {
                events.Add(Event(appId, item));
            }
            catch (ReceiverFormatException exception)
            {
                // Puts the zero-based position in front of the reason: a blank uuid in the third
                // event reads "data[2]: 'uuid' must be a non-empty string."
                throw new ReceiverFormatException($"data[{index}]: {exception.Message}");
            }
            index++;
        }
        return events;
    }

    /// <summary>
    /// Fields are checked in argument order, so the first bad one is reported. The time keeps the
    /// sender's text, and the properties keep their raw JSON.
    /// </summary>
    private static ReceivedEvent Event(string appId, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new ReceiverFormatException($"an event must be a JSON object, not {item.ValueKind}.");
        return new ReceivedEvent(
            appId,
            ReceiverJson.RequiredText(item, "uuid"),
            ReceiverJson.RequiredText(item, "event"),
            ReceiverJson.RequiredTime(item, "time"),
            ReceiverJson.RequiredText(item, "distinct_id"),
            ReceiverJson.OptionalText(item, "account_id"),
            ReceiverJson.RequiredObject(item, "properties").GetRawText());
    }
}
