namespace Json;

/// <summary>What a <see cref="JsonData"/> value holds. A JSON number is an int when it is an integer that fits
/// 32 bits, a long when it fits 64 bits, otherwise a double.</summary>
public enum JsonKind
{
    Null,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
}
