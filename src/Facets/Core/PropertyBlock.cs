using System.Globalization;
using System.Numerics;
using Engine;

namespace Facets;

/// <summary>
/// The set-up properties of one package object (XML attributes with the current branch's overrides applied), stored in
/// a <see cref="ByteBuffer"/> as a count and name/value text pairs. Typed getters fail with the source, name and value.
/// </summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, string> _values;

    private PropertyBlock(string source, Dictionary<string, string> values)
    {
        Source = source;
        this._values = values;
    }

    /// <summary>Where the properties come from, for error messages ("Download.xml, component LoginWindow, child title").</summary>
    public string Source { get; }

    /// <summary>Writes a block at the buffer's position and returns where it starts.</summary>
    public static int Write(ByteBuffer buffer, string source, IReadOnlyCollection<KeyValuePair<string, string>> properties)
    {
        var begin = buffer.position;
        buffer.WriteString(source);
        buffer.WriteInt(properties.Count);
        foreach (var (name, value) in properties)
        {
            buffer.WriteString(name);
            buffer.WriteString(value);
        }
        return begin;
    }

    /// <summary>Reads the block that starts at <paramref name="beginPos"/>.</summary>
    public static PropertyBlock Read(ByteBuffer buffer, int beginPos)
    {
        buffer.position = beginPos;
        var source = buffer.ReadString();
        var count = buffer.ReadInt();
        var values = new Dictionary<string, string>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++) values[buffer.ReadString()] = buffer.ReadString();
        return new PropertyBlock(source, values);
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public string? GetString(string name) => _values.GetValueOrDefault(name);

    public string GetString(string name, string fallback) => _values.GetValueOrDefault(name) ?? fallback;

    public float GetFloat(string name, float fallback) =>
        _values.TryGetValue(name, out var text) ? ParseFloat(name, text) : fallback;

    public int GetInt(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw Invalid(name, text, "a whole number");
    }

    public bool GetBool(string name, bool fallback)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        return text switch
        {
            "true" => true,
            "false" => false,
            _ => throw Invalid(name, text, "true or false"),
        };
    }

    public Color GetColor(string name, Color fallback)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Invalid(name, text, "a colour #RRGGBB or #RRGGBBAA");
        }
    }

    /// <summary>A pair "x,y".</summary>
    public Vector2 GetVector2(string name, Vector2 fallback)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        var parts = text.Split(',');
        if (parts.Length != 2) throw Invalid(name, text, "a pair \"x,y\"");
        return new Vector2(ParseFloat(name, parts[0]), ParseFloat(name, parts[1]));
    }

    /// <summary>One of the enumeration's names, compared without case.</summary>
    public T GetEnum<T>(string name, T fallback) where T : struct, Enum
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        if (Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        throw Invalid(name, text, "one of " + string.Join(", ", Enum.GetNames<T>()));
    }

    private float ParseFloat(string name, string text)
    {
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw Invalid(name, text, "a number");
    }

    private PackageFormatException Invalid(string name, string text, string expected) =>
        new($"{Source}: attribute \"{name}\" is \"{text}\", expected {expected}.");
}
