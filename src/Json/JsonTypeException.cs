using System.Text;
using System.Text.Json;
using Json.Mapping.Text;

namespace Json;

/// <summary>
/// Raised when a JSON value cannot become the target type (or a value cannot be written as JSON). The message names
/// the type, the value, the innermost record field and the path from the top-level value.
/// </summary>
public sealed class JsonTypeException : JsonMapperException
{
    private const int MaxShownValueLength = 64;
    // A cyclic graph unwinds through hundreds of levels; the message keeps both ends of such a path.
    private const int MaxShownPathEnd = 100;

    private readonly string _problem;
    // Innermost segment first: they are added while the error unwinds through the enclosing values.
    private readonly List<string> _pathSegments = [];

    private JsonTypeException(Type targetType, string? value, string problem, long byteOffset = -1) : base(problem)
    {
        TargetType = targetType;
        Value = value;
        this._problem = problem;
        ByteOffset = byteOffset;
    }

    /// <summary>The type the value was to become or was written as.</summary>
    public Type TargetType { get; }

    /// <summary>The offending value as text (a JSON string keeps its quotes), or null when no single value is at fault.</summary>
    public string? Value { get; }

    /// <summary>Name of the innermost record field holding the value, or null at the top level.</summary>
    public string? Field { get; private set; }

    /// <summary>The record type that declares <see cref="Field"/>, or null at the top level.</summary>
    public Type? FieldOwner { get; private set; }

    /// <summary>Where the value sits below the top-level value, for example <c>notices[3].title</c>; empty at the top.</summary>
    public string Path
    {
        get
        {
            var path = new StringBuilder();
            for (var i = _pathSegments.Count - 1; i >= 0; i--)
            {
                var segment = _pathSegments[i];
                if (path.Length > 0 && segment[0] != '[') path.Append('.');
                path.Append(segment);
            }
            return path.ToString();
        }
    }

    /// <summary>Byte offset of the offending token in the UTF-8 input, or -1 when writing.</summary>
    internal long ByteOffset { get; }

    public override string Message
    {
        get
        {
            var context = new List<string>();
            if (Field is not null) context.Add($"field '{Field}' of {TypeNames.Display(FieldOwner!)}");
            var path = Path;
            if (path.Length > 2 * MaxShownPathEnd)
                path = string.Concat(path.AsSpan(0, MaxShownPathEnd), "...", path.AsSpan(path.Length - MaxShownPathEnd));
            if (path.Length > 0 && path != Field) context.Add($"path '{path}'");
            if (Line > 0) context.Add($"line {Line}, position {Position}");
            return context.Count == 0 ? _problem : $"{_problem} ({string.Join(", ", context)})";
        }
    }

    internal static JsonTypeException ForValue(ref Utf8JsonReader reader, Type targetType, string reason)
    {
        var value = Describe(ref reader);
        return new JsonTypeException(targetType, value,
            $"JSON value {value} cannot become {TypeNames.Display(targetType)}: {reason}", reader.TokenStartIndex);
    }

    internal static JsonTypeException ForWrite(Type type, string value, string reason) =>
        new(type, value, $"{TypeNames.Display(type)} value {value} cannot be written as JSON: {reason}");

    internal static JsonTypeException TooDeep(Type type, int maxDepth) =>
        new(type, null, $"{TypeNames.Display(type)} value cannot be written as JSON: nesting is deeper than {maxDepth} " +
            "levels; the object graph may contain a cycle");

    internal static JsonTypeException Unsupported(Type type, string reason) =>
        new(type, null, $"Type {TypeNames.Display(type)} cannot be mapped to JSON: {reason}");

    internal void AddField(Type owner, string name)
    {
        if (Field is null)
        {
            Field = name;
            FieldOwner = owner;
        }
        _pathSegments.Add(name);
    }

    internal void AddIndex(int index) => _pathSegments.Add($"[{index}]");

    internal void AddKey(string key) => _pathSegments.Add($"[\"{key}\"]");

    internal void Locate(int line, int position)
    {
        Line = line;
        Position = position;
    }

    private static string Describe(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject: return "{...}";
            case JsonTokenType.StartArray: return "[...]";
            case JsonTokenType.String:
                return "\"" + Shorten(Encoding.UTF8.GetString(reader.ValueSpan)) + "\"";
            default: return Shorten(Encoding.UTF8.GetString(reader.ValueSpan));
        }
    }

    private static string Shorten(string text) =>
        text.Length <= MaxShownValueLength ? text : string.Concat(text.AsSpan(0, MaxShownValueLength), "...");
}
