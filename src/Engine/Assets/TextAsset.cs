using System.Text;

namespace Engine;

/// <summary>A text or binary file as an asset; <see cref="Text"/> decodes the bytes as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    public byte[] Bytes { get; }

    public string Text => _text ??= DecodeUtf8(Bytes);

    public override string ToString() => Text;

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
