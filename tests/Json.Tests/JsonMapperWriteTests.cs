/*
 * Checks the text JsonMapper.ToJson writes for records, single values and collections, and the
 * JsonTypeException it throws for what JSON cannot hold. Expected texts are compared exactly, so
 * field order, number format and escaping all count. No exporters are registered here, so the
 * mapper's own rules apply.
 */
using Json.Tests.Fixtures;

namespace Json.Tests;

public sealed class JsonMapperWriteTests
{
    [Fact]
    public void Writes_public_fields_in_declaration_order_with_exact_names()
    {
        Assert.Equal("""{"language":"","platform":""}""", JsonMapper.ToJson(new LanguageRequest()));
    }

    [Fact]
    public void Writes_base_fields_first_and_derived_records_by_their_runtime_type()
    {
        // The variable has the base type, yet the derived fields must appear: the writer goes by
        // the object, both at the top level and in a field declared as BaseRecord. The read-only
        // version is written too, though reading skips it.
        BaseRecord record = new DerivedRecord { id = 5, extra = "x" };

        Assert.Equal("""{"id":5,"kind":"base","extra":"x","version":3}""", JsonMapper.ToJson(record));
        Assert.Equal("""{"value":{"id":5,"kind":"base","extra":"x","version":3}}""",
            JsonMapper.ToJson(new Holder<BaseRecord> { value = record }));
    }

    /// <summary>
    /// Values and their exact JSON. Enums are written as numbers, so (Shade)6, which has no member
    /// name, works as well. Decimal keeps its trailing zero, 0.1f must not show float noise, and
    /// Chinese text and +/&lt;&gt; stay unescaped.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { "tab\t\"quote\" 中文 +/<>", "\"tab\\t\\\"quote\\\" 中文 +/<>\"" },
        { 'x', "\"x\"" },
        { true, "true" },
        { (sbyte)-128, "-128" },
        { ulong.MaxValue, "18446744073709551615" },
        { 1.5f, "1.5" },
        { 0.1f, "0.1" },
        { 0.1, "0.1" },
        { 12.340m, "12.340" },
        { Shade.Blue, "4" },
        { (Shade)6, "6" },
        { new int?[] { 1, null }, "[1,null]" },
        { new List<List<int>> { new() { 1 }, new() }, "[[1],[]]" },
        { new Dictionary<string, object?> { ["b"] = 1, ["a"] = null }, """{"b":1,"a":null}""" },
        { new HashSet<string> { "only" }, """["only"]""" },
        { new Point { x = 1, y = -2 }, """{"x":1,"y":-2}""" },
        { new object(), "{}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Writes_each_kind_of_value(object? value, string expected)
    {
        Assert.Equal(expected, JsonMapper.ToJson(value));
    }

    [Fact]
    public void Refuses_a_non_finite_number_naming_the_field()
    {
        // The first item is valid, so the path must point at the second one, value[1].value.
        var error = Assert.Throws<JsonTypeException>(
            () => JsonMapper.ToJson(new Holder<List<Holder<double>>> { value = [new() { value = 1 }, new() { value = double.NaN }] }));

        Assert.Equal("value", error.Field);
        Assert.Equal("value[1].value", error.Path);
        Assert.Contains("NaN", error.Message);
    }

    [Fact]
    public void Refuses_a_reference_cycle_instead_of_overflowing_the_stack()
    {
        // The holder contains a list that contains the holder, so writing would never end. The
        // depth limit turns this into an exception, which a caller can catch, unlike a stack
        // overflow.
        var node = new Holder<object>();
        node.value = new List<object> { node };

        var error = Assert.Throws<JsonTypeException>(() => JsonMapper.ToJson(node));

        Assert.Contains("cannot be written as JSON: nesting is deeper than 256 levels", error.Message);
        Assert.Contains("cycle", error.Message);
    }

    [Theory]
    [InlineData(typeof(DateTime))]
    [InlineData(typeof(Action))]
    [InlineData(typeof(Dictionary<int, string>))]
    public void Refuses_types_it_would_lose_naming_the_type(Type type)
    {
        // A delegate has no parameterless constructor for Activator to call, so Action needs its
        // own branch. The dictionary is created empty and is still refused, so its key type
        // decides and not its content.
        var value = type == typeof(Action) ? new Action(() => { }) : Activator.CreateInstance(type);

        var error = Assert.Throws<JsonTypeException>(() => JsonMapper.ToJson(value));

        Assert.Equal(type, error.TargetType);
    }
}
