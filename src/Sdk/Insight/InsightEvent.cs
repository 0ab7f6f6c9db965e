namespace Sdk.Insight;

/// <summary>One tracked event as it is queued and uploaded (mapped by its public fields).</summary>
public sealed class InsightEvent
{
    /// <summary>Event name.</summary>
    public string @event = "";

    /// <summary>When it was tracked: ISO 8601 in UTC with milliseconds.</summary>
    public string time = "";

    /// <summary>Unique id of this event, so a receiver can drop a batch it already took.</summary>
    public string uuid = "";

    /// <summary>The device's distinct id.</summary>
    public string distinct_id = "";

    /// <summary>The logged-in account id, or null before login.</summary>
    public string? account_id;

    /// <summary>The preset device properties, then the caller's (which win on equal keys).</summary>
    public Dictionary<string, object?> properties = [];
}
