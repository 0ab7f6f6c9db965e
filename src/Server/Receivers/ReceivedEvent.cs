namespace Server.Receivers;

/// <summary>One analytics event as the receiver stores and lists it; properties stay JSON text.</summary>
public sealed record ReceivedEvent(
    string AppId, string Uuid, string Event, string Time, string DistinctId, string? AccountId, string PropertiesJson);
