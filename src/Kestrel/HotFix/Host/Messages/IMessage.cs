namespace Kestrel.HotFix.Host.Messages;

/// <summary>
/// A serialisable message: it reads itself from and writes itself to a byte stream and knows its encoded size. Hot-fix
/// message classes implement it; the stream's position moves by the bytes read or written.
/// </summary>
public interface IMessage
{
    /// <summary>Reads fields from <paramref name="input"/> into this message, over the values it has.</summary>
    void MergeFrom(Stream input);

    /// <summary>Writes the message to <paramref name="output"/>.</summary>
    void WriteTo(Stream output);

    /// <summary>The number of bytes <see cref="WriteTo"/> writes.</summary>
    int CalculateSize();
}
