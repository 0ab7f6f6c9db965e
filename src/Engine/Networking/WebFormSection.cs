using System.Text;

namespace Engine;

/// <summary>One part of a <see cref="WebForm"/>.</summary>
internal sealed class WebFormSection
{
    public WebFormSection(string name, byte[] data, string? fileName, string contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        if (contentType.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"Form part '{name}': the content type must not contain line breaks.", nameof(contentType));
        Name = name;
        Data = data;
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public string? FileName { get; }

    public string ContentType { get; }

    /// <summary>The part's header lines, each ending in a line break.</summary>
    public string HeaderText()
    {
        var text = new StringBuilder("Content-Disposition: form-data; name=\"").Append(Quote(Name)).Append('"');
        if (FileName is not null) text.Append("; filename=\"").Append(Quote(FileName)).Append('"');
        return text.Append("\r\nContent-Type: ").Append(ContentType).Append("\r\n").ToString();
    }

    // Quotes and line breaks in names are percent-encoded, as browsers do, so a name cannot end its header.
    private static string Quote(string value) =>
        value.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
