using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Json.Mapping.Text;

namespace Json.Mapping.Scalars;

/// <summary>
/// Enums are written as their number. They are read from a number in the underlying type's range (values without a
/// named member are kept, as flag combinations need) or from a member name, matched exactly.
/// </summary>
internal sealed class EnumConverter<TEnum, TNumber>(ConverterCache cache) : ValueConverter<TEnum>(cache)
    where TEnum : struct, Enum
    where TNumber : struct, IBinaryInteger<TNumber>, IMinMaxValue<TNumber>
{
    protected override void WriteValue(JsonWriter writer, TEnum value) =>
        IntegerConverter<TNumber>.WriteNumber(writer, Unsafe.As<TEnum, TNumber>(ref value));

    protected override TEnum ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return Enum.TryParse<TEnum>(TokenText.Read(ref reader), ignoreCase: false, out var named)
                ? named
                : throw JsonTypeException.ForValue(ref reader, typeof(TEnum), "no member has that name");
        }
        var number = IntegerConverter<TNumber>.ReadNumber(ref reader, typeof(TEnum));
        return Unsafe.As<TNumber, TEnum>(ref number);
    }
}
