using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Json.Mapping.Text;

/// <summary>
/// Runs a converter over a whole JSON text: exactly one value, nothing after it. Turns the reader's errors into
/// <see cref="JsonParseException"/> and gives mapping errors their line and position.
/// </summary>
internal static class JsonTextReader
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = JsonLimits.MaxDepth };

    public static object? Read(string json, ValueConverter converter)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = json.AsSpan().TrimStart('\uFEFF');
        // Empty text (an empty reply body, say) means no value, as JSON null does.
        if (text.IsWhiteSpace()) return ReadUtf8("null"u8, converter);

        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, rented);
            return ReadUtf8(rented.AsSpan(0, length), converter);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static object? ReadUtf8(ReadOnlySpan<byte> utf8, ValueConverter converter)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            reader.Read();
            var value = converter.ReadBoxed(ref reader);
            // Anything but white space after the value makes the reader throw here.
            reader.Read();
            return value;
        }
        catch (JsonException e)
        {
            var (line, position) = SourcePosition.AtLine(utf8, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            throw new JsonParseException(line, position, Detail(e.Message), e);
        }
        catch (JsonTypeException e) when (e.ByteOffset >= 0)
        {
            var (line, position) = SourcePosition.AtOffset(utf8, e.ByteOffset);
            e.Locate(line, position);
            throw;
        }
    }

    // The reader's message ends with its own 0-based position, which would contradict ours.
    private static string Detail(string message)
    {
        var end = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd(' ', '|', '.') + ".";
    }
}
