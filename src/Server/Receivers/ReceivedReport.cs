namespace Server.Receivers;

/// <summary>One crash report as the receiver stores and lists it; the whole report stays JSON text.</summary>
public sealed record ReceivedReport(
    string AppId, string Id, string Kind, string Time, string Severity, string Message, string Json);
