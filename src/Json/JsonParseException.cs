namespace Json;

/// <summary>Raised when the text is not well-formed JSON; <see cref="JsonMapperException.Line"/> and
/// <see cref="JsonMapperException.Position"/> point at the offending character.</summary>
public sealed class JsonParseException : JsonMapperException
{
    internal JsonParseException(int line, int position, string detail, Exception? inner = null)
        : base($"Malformed JSON at line {line}, position {position}: {detail}", inner)
    {
        Line = line;
        Position = position;
        Detail = detail;
    }

    /// <summary>What is wrong at that place, without the position.</summary>
    public string Detail { get; }
}
