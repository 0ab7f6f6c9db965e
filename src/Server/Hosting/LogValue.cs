using System.Globalization;
using System.Text;

namespace Server.Hosting;

/// <summary>
/// Text from a request as it may stand in a log line: line breaks and other control characters are written as
/// escapes (\r, \n, \uXXXX), so a request cannot end a log line and forge the next one.
/// </summary>
internal static class LogValue
{
    public static string Escape(string? value)
    {
        if (value is null) return "";
        if (!value.Any(NeedsEscape)) return value;
        var escaped = new StringBuilder(value.Length + 8);
        foreach (var c in value)
        {
            if (!NeedsEscape(c)) escaped.Append(c);
            else if (c == '\r') escaped.Append(@"\r");
            else if (c == '\n') escaped.Append(@"\n");
            else escaped.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    // The Unicode line and paragraph separators break lines in many log viewers too.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
