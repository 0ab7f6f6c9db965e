namespace Json.Mapping;

/// <summary>Limits that keep hostile or cyclic input from exhausting the stack.</summary>
internal static class JsonLimits
{
    /// <summary>Deepest nesting of objects and arrays accepted when reading and produced when writing.</summary>
    public const int MaxDepth = 256;
}
