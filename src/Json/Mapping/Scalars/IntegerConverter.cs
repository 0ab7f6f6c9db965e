/*
 * Converts integers through the widest type of their signedness, with limits computed once per T.
 * Reading tries long, then ulong, then decimal, and uses double just to choose the error message.
 * The static methods hold the logic so that EnumConverter can share them and have errors name the
 * enum.
 */
using System.Numerics;
using System.Text.Json;

namespace Json.Mapping.Scalars;

/// <summary>
/// Every integer width from 8 to 64 bits. Accepts any JSON number with an integral value (so 1.0 and 1e3 too) and
/// range-checks it against <typeparamref name="T"/>.
/// </summary>
internal sealed class IntegerConverter<T>(ConverterCache cache) : ValueConverter<T>(cache)
    where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly bool Signed = T.IsNegative(T.MinValue);
    private static readonly long MinAsLong = long.CreateSaturating(T.MinValue);
    private static readonly ulong MaxAsULong = ulong.CreateSaturating(T.MaxValue);
    private static readonly decimal Min = decimal.CreateChecked(T.MinValue);
    private static readonly decimal Max = decimal.CreateChecked(T.MaxValue);

    public static void WriteNumber(JsonWriter writer, T value)
    {
        // Unsigned types need the ulong overload: 18446744073709551615 truncated to long would be
        // written as -1.
        if (Signed) writer.Utf8.WriteNumberValue(long.CreateTruncating(value));
        else writer.Utf8.WriteNumberValue(ulong.CreateTruncating(value));
    }

    /// <summary>Reads a number into <typeparamref name="T"/>; errors name <paramref name="reportedType"/>.</summary>
    public static T ReadNumber(ref Utf8JsonReader reader, Type reportedType)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw JsonTypeException.ForValue(ref reader, reportedType, "expected a JSON number");
        if (reader.TryGetInt64(out var signed))
        {
            // The sign test comes before the cast because -1 cast to ulong is 18446744073709551615
            // and would fail the upper limit. For byte, 300 and -1 both fail here and end at the
            // range error below.
            if (signed >= MinAsLong && (signed < 0 || (ulong)signed <= MaxAsULong)) return T.CreateTruncating(signed);
        }
        else if (reader.TryGetUInt64(out var unsigned))
        {
            // Reached by whole numbers above long.MaxValue, which fit no T but ulong.
            if (unsigned <= MaxAsULong) return T.CreateTruncating(unsigned);
        }
        else if (reader.TryGetDecimal(out var number) && decimal.IsInteger(number))
        {
            // Handles integral values in other notations: 1e3 becomes 1000, which fits short but
            // not byte.
            if (number >= Min && number <= Max) return T.CreateTruncating(number);
        }
        else if (!reader.TryGetDouble(out var real) || !double.IsInteger(real))
        {
            // 1.5 ends here. 1e30 is too large for decimal but integral as a double, so it skips
            // this and is reported as out of range.
            throw JsonTypeException.ForValue(ref reader, reportedType, "not an integer");
        }
        throw JsonTypeException.ForValue(ref reader, reportedType,
            $"out of range {T.MinValue}..{T.MaxValue}");
    }

    protected override void WriteValue(JsonWriter writer, T value) => WriteNumber(writer, value);

    protected override T ReadValue(ref Utf8JsonReader reader) => ReadNumber(ref reader, typeof(T));
}
