/*
 * Collects form parts in a list and encodes them into one multipart/form-data byte array. Both add
 * methods wrap their input in a WebFormSection, whose constructor rejects an empty name or a
 * content type with line breaks, so such input fails when added. Encoding leaves the list
 * unchanged and can be repeated, each time with a newly drawn boundary.
 */
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>A multipart/form-data body: text fields and files, sent in the order they were added.</summary>
public sealed class WebForm
{
    private const string DefaultFileName = "file.dat";
    private const string DefaultBinaryType = "application/octet-stream";
    private const string TextType = "text/plain; charset=utf-8";
    private const int BoundaryLength = 40;
    private const string BoundaryAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    private static readonly byte[] LineBreak = "\r\n"u8.ToArray();

    private readonly List<WebFormSection> _sections = [];

    public int Count => _sections.Count;

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(new WebFormSection(name, Encoding.UTF8.GetBytes(value), null, TextType));
    }

    /// <summary>Adds a file part; the bytes are not copied.</summary>
    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Add(new WebFormSection(name, data, fileName ?? DefaultFileName, mimeType ?? DefaultBinaryType));
    }

    /// <summary>The encoded body and its Content-Type header (with the boundary).</summary>
    public (byte[] Body, string ContentType) Encode()
    {
        string boundary;
        // Draws again while the boundary occurs in some part's data, since a match there could be
        // read as the end of that part.
        do boundary = RandomNumberGenerator.GetString(BoundaryAlphabet, BoundaryLength);
        while (_sections.Any(section => section.Data.AsSpan().IndexOf(Encoding.ASCII.GetBytes(boundary)) >= 0));

        using var body = new MemoryStream();
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        foreach (var section in _sections)
        {
            body.Write(delimiter);
            body.Write(LineBreak);
            body.Write(Encoding.UTF8.GetBytes(section.HeaderText()));
            // The header text already ends in a line break, so this one forms the blank line that
            // separates headers from data.
            body.Write(LineBreak);
            body.Write(section.Data);
            body.Write(LineBreak);
        }
        // With no parts the body is only this closing line: 2 + 40 + 2 + 2 = 46 bytes.
        body.Write(delimiter);
        body.Write("--\r\n"u8);
        return (body.ToArray(), "multipart/form-data; boundary=" + boundary);
    }

    private void Add(WebFormSection section) => _sections.Add(section);
}
