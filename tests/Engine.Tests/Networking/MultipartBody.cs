/*
 * Splits a multipart/form-data body into its parts and fails the running test where the framing is
 * not exact. The boundary comes from the content type, the body is cut at the delimiter lines, and
 * each section is divided at its first blank line into headers and data. Working on Latin-1 text
 * allows string operations without damaging binary data.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Tests.Networking;

/// <summary>A strict reader of multipart/form-data bodies, as a server would parse them.</summary>
public static class MultipartBody
{
    public static List<MultipartPart> Parse(string contentType, byte[] body)
    {
        // If the header does not match, the group's value is empty and the next assert fails.
        var boundary = Regex.Match(contentType, "^multipart/form-data; boundary=(.+)$").Groups[1].Value;
        Assert.NotEmpty(boundary);
        // Latin-1 maps every byte to one character, so offsets in the text are offsets in the body.
        var text = Encoding.Latin1.GetString(body);
        var delimiter = "--" + boundary;
        Assert.StartsWith(delimiter + "\r\n", text);
        Assert.EndsWith(delimiter + "--\r\n", text);
        var parts = new List<MultipartPart>();
        // The closing delimiter is cut off first: its length plus 4 for the two dashes and CRLF.
        // The text starts with a delimiter, which would yield an empty first section;
        // RemoveEmptyEntries drops it.
        foreach (var section in text[..^(delimiter.Length + 4)].Split(delimiter + "\r\n", StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.EndsWith("\r\n", section);
            var headerEnd = section.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var headers = section[..headerEnd].Split("\r\n")
                .Select(line => line.Split(": ", 2))
                .ToDictionary(pair => pair[0], pair => pair[1], StringComparer.OrdinalIgnoreCase);
            var disposition = headers["Content-Disposition"];
            Assert.StartsWith("form-data; ", disposition);
            // The leading "; " keeps this from matching inside filename="...".
            var name = Regex.Match(disposition, "; name=\"([^\"]*)\"").Groups[1].Value;
            var fileName = Regex.Match(disposition, "; filename=\"([^\"]*)\"") is { Success: true } match ? match.Groups[1].Value : null;
            // Skips the four characters of the blank line and drops the final CRLF, which belongs
            // to the next delimiter and not to the data.
            var data = Encoding.Latin1.GetBytes(section[(headerEnd + 4)..^2]);
            parts.Add(new MultipartPart(Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(name)), fileName,
                headers.GetValueOrDefault("Content-Type"), data));
        }
        return parts;
    }
}
