/*
 * Turns the text of one crash report into a ReceivedReport, copying the main fields out for
 * listing and keeping the full JSON beside them, so members not read here are stored too.
 */
using System.Text.Json;

namespace Server.Receivers;

/// <summary>Reads one report of the crash reporter.</summary>
public static class CrashReportParser
{
    /// <summary>The report; throws <see cref="ReceiverFormatException"/> for anything it cannot take.</summary>
    public static ReceivedReport Parse(string body)
    {
        using var document = ReceiverJson.ParseObject(body);
        var root = document.RootElement;
        var report = new ReceivedReport(
            ReceiverJson.RequiredText(root, "appId"),
            ReceiverJson.RequiredText(root, "id"),
            ReceiverJson.RequiredText(root, "kind"),
            ReceiverJson.RequiredTime(root, "time"),
            ReceiverJson.RequiredText(root, "severity"),
            ReceiverJson.OptionalText(root, "message") ?? "",
            root.GetRawText());
        // The extras are only checked, since the raw text above already holds them. An empty
        // object passes; a missing one, or a number as a value, refuses the report.
        foreach (var entry in ReceiverJson.RequiredObject(root, "extras").EnumerateObject())
            if (entry.Value.ValueKind != JsonValueKind.String)
                throw new ReceiverFormatException($"extras.{entry.Name} must be a string, not {entry.Value.ValueKind}.");
        return report;
    }
}
