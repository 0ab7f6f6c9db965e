/*
 * Checks how JsonMapper reads and writes floats, strings, longs, integer arrays and
 * BindableProperty values once RegisterSlimJsonHelper has added its importers and exporters. xUnit
 * makes a new instance per test case, so the constructor registers before a case and Dispose
 * unregisters after it. The theories feed a small JSON text to the mapper and compare the value
 * that comes out; the facts cover writing, culture and repeated registration.
 */
using Json;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host;

public sealed class RegisterSlimJsonHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this culture is in force before
    /// registration and during the test. Expected texts such as "1.5" depend on its decimal point.
    /// </summary>
    private readonly CultureScope _culture = new("");

    public RegisterSlimJsonHelperTests()
    {
        // The registrations do not use the app domain.
        RegisterSlimJsonHelper.HelperRegister(null!);
    }

    // The registry is process-wide: later tests map without it.
    public void Dispose()
    {
        JsonMapper.UnregisterExporters();
        JsonMapper.UnregisterImporters();
        // The culture test switches through the static Use and restores nothing itself, so this
        // disposal is its clean-up.
        _culture.Dispose();
    }

    /// <summary>
    /// A lone number stands for an array: 7 gives [7] and -3 gives [[-3]], while 0 gives null. Text
    /// that is no number gives 0 for a long instead of raising, unlike the types in the error
    /// theory below.
    /// </summary>
    public static TheoryData<string, Func<Record, object?>, object?> Readings => new()
    {
        { """{"ints":0}""", r => r.ints, null },
        { """{"ints":7}""", r => r.ints, new[] { 7 } },
        { """{"nested":0}""", r => r.nested, null },
        { """{"nested":-3}""", r => r.nested, new[] { new[] { -3 } } },
        { """{"text":5}""", r => r.text, "5" },
        { """{"text":-5000000000}""", r => r.text, "-5000000000" },
        { """{"number":"abc"}""", r => r.number, 0L },
        { """{"number":""}""", r => r.number, 0L },
        { """{"number":"12"}""", r => r.number, 12L },
        { """{"number":12}""", r => r.number, 12L },
        { """{"real":"1.5"}""", r => r.real, 1.5f },
        { """{"score":"42"}""", r => r.score?.Value, 42 },
        { """{"flag":"TRUE"}""", r => r.flag?.Value, true },
        { """{"score":null}""", r => r.score, null },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void JSON_values_are_read_through_the_registered_importers(string json, Func<Record, object?> field, object? expected)
    {
        var record = JsonMapper.ToObject<Record>(json)!;

        Assert.Equal(expected, field(record));
    }

    [Fact]
    public void Floats_and_bindable_properties_are_written_as_texts_and_read_back()
    {
        var record = new Record { real = 1.5f, score = new BindableProperty<int>(42), flag = new BindableProperty<bool>(false) };

        var json = JsonMapper.ToJson(record);
        var read = JsonMapper.ToObject<Record>(json)!;

        // The whole text is compared, so the order of the fields in Record matters. The long stays
        // a bare number, while the float and the properties are quoted.
        Assert.Equal("""{"ints":null,"nested":null,"text":null,"number":0,"real":"1.5","score":"42","flag":"False"}""", json);
        Assert.Equal((1.5f, 42, false), (read.real, read.score!.Value, read.flag!.Value));
    }

    /// <summary>
    /// Many rows sit on the limit of their type: 18446744073709551615 does not fit a long and is
    /// not exact in a double, so a shared narrower parser would fail.
    /// </summary>
    public static TheoryData<Type, string, object> PropertyReadings => new()
    {
        { typeof(object), "any text", "any text" },
        { typeof(byte), "255", (byte)255 },
        { typeof(sbyte), "-128", (sbyte)-128 },
        { typeof(int), "-42", -42 },
        { typeof(uint), "4294967295", uint.MaxValue },
        { typeof(bool), "tRuE", true },
        { typeof(short), "-32768", short.MinValue },
        { typeof(ushort), "65535", ushort.MaxValue },
        { typeof(long), "-9000000000", -9000000000L },
        { typeof(ulong), "18446744073709551615", ulong.MaxValue },
        { typeof(char), "x", 'x' },
        { typeof(double), "2.25", 2.25 },
        { typeof(float), "-0.5", -0.5f },
        { typeof(decimal), "1.10", 1.10m },
    };

    [Theory]
    [MemberData(nameof(PropertyReadings))]
    public void Each_bindable_property_is_read_from_its_text_with_the_standard_parser(Type valueType, string text, object expected)
    {
        var propertyType = typeof(BindableProperty<>).MakeGenericType(valueType);

        // Writing the text with ToJson first quotes it, so "-42" reaches the mapper as a JSON
        // string and not as a number.
        var property = JsonMapper.ToObject(JsonMapper.ToJson(text), propertyType)!;

        Assert.Equal(expected, propertyType.GetProperty("Value")!.GetValue(property));
        Assert.Equal($"\"{property}\"", JsonMapper.ToJson(property));
    }

    [Theory]
    [InlineData(typeof(bool), "yes", typeof(FormatException))]
    [InlineData(typeof(char), "ab", typeof(FormatException))]
    [InlineData(typeof(int), "abc", typeof(FormatException))]
    [InlineData(typeof(byte), "256", typeof(OverflowException))]
    [InlineData(typeof(float), "one", typeof(FormatException))]
    public void Text_that_does_not_parse_raises_the_parsers_error(Type valueType, string text, Type error)
    {
        var target = valueType == typeof(float) ? typeof(float) : typeof(BindableProperty<>).MakeGenericType(valueType);

        // Assert.Throws wants the exact type, so the parser's exception has to arrive without a
        // mapper exception wrapped around it.
        Assert.Throws(error, () => JsonMapper.ToObject(JsonMapper.ToJson(text), target));
    }

    [Fact]
    public void Floats_follow_the_current_culture_both_ways()
    {
        CultureScope.Use("de-DE");
        var json = JsonMapper.ToJson(1.5f);
        Assert.Equal("\"1,5\"", json);
        Assert.Equal(1.5f, JsonMapper.ToObject<float>(json));

        CultureScope.Use("");
        // With de-DE gone the comma counts as a group separator, so "1,5" reads as 15 and raises
        // nothing.
        Assert.Equal(15f, JsonMapper.ToObject<float>(json));
    }

    [Fact]
    public void Registering_again_keeps_the_helper_and_the_behaviour()
    {
        var helper = RegisterSlimJsonHelper.Instance;

        RegisterSlimJsonHelper.HelperRegister(null!);

        Assert.Same(helper, RegisterSlimJsonHelper.Instance);
        Assert.Equal(new[] { 7 }, JsonMapper.ToObject<int[]>("7"));
    }

    public sealed class Record
    {
        public int[]? ints;
        public int[][]? nested;
        public string? text;
        public long number;
        public float real;
        public BindableProperty<int>? score;
        public BindableProperty<bool>? flag;
    }
}
