namespace Json;

/// <summary>
/// Base of the errors the JSON mapper raises: malformed text (<see cref="JsonParseException"/>) or a value
/// that cannot become, or be written as, the requested type (<see cref="JsonTypeException"/>).
/// </summary>
public abstract class JsonMapperException : Exception
{
    private protected JsonMapperException(string message, Exception? inner = null) : base(message, inner)
    {
    }

    /// <summary>1-based line of the offending text, or 0 when the error did not come from reading text.</summary>
    public int Line { get; internal set; }

    /// <summary>1-based character position within <see cref="Line"/>, or 0 when unknown.</summary>
    public int Position { get; internal set; }
}
