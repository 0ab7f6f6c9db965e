using Json;
using Sdk.Insight;

namespace Sdk.Tests.Insight;

/// <summary>Reads what a client has queued, through a second connection to its file.</summary>
internal static class InsightInstanceExtensions
{
    public static JsonData[] Queued(this InsightInstance client)
    {
        using var queue = InsightEventQueue.Open(client.QueueFile);
        return [.. queue.Peek(int.MaxValue).Select(e => JsonMapper.ToObject(e.Body))];
    }

    public static string?[] QueuedNames(this InsightInstance client) => [.. client.Queued().Select(e => (string?)e["event"])];
}
