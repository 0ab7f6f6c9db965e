/*
 * Checks how JsonMapper.ToObject turns JSON text into typed values. Many cases wrap one value in a
 * Holder, closed over the field type at run time, so the value is read as a field and errors can
 * name that field. Accepted values are compared with the field's content, and refused ones with
 * the details carried by JsonTypeException. The tests use the mapper's own rules and register no
 * importers or exporters.
 */
using Json.Tests.Fixtures;

namespace Json.Tests;

public sealed class JsonMapperReadTests
{
    private static readonly string EveryKindJson = """
        {"text":"say \"hi\"\n你好","none":null,"flag":true,"int8":-128,"uint8":255,"int16":-32768,"uint16":65535,
        "int32":-2147483648,"uint32":4294967295,"int64":-9223372036854775808,"uint64":18446744073709551615,
        "single":1.5,"real":0.1,"money":12.340,"letter":"中","shade":4,"maybe":7,"numbers":[1,2,3],
        "names":["a","b"],"scores":{"x":1},"point":{"x":1,"y":2},"child":{"text":"inner","none":null,
        "flag":false,"int8":0,"uint8":0,"int16":0,"uint16":0,"int32":0,"uint32":0,"int64":0,"uint64":0,
        "single":0,"real":0,"money":0,"letter":"\u0000","shade":0,"maybe":null,"numbers":[],"names":[],
        "scores":{},"point":{"x":0,"y":0},"child":null}}
        """.ReplaceLineEndings("");

    [Fact]
    public void Round_trips_a_record_with_every_kind_of_field()
    {
        // Integer fields take the end of their range, where a conversion through a narrower type
        // would show. The money value 12.340 has a trailing zero that must survive, and none is
        // left null on purpose.
        var record = new EveryKind
        {
            text = "say \"hi\"\n你好", flag = true, int8 = sbyte.MinValue, uint8 = byte.MaxValue,
            int16 = short.MinValue, uint16 = ushort.MaxValue, int32 = int.MinValue, uint32 = uint.MaxValue,
            int64 = long.MinValue, uint64 = ulong.MaxValue, single = 1.5f, real = 0.1, money = 12.340m,
            letter = '中', shade = Shade.Blue, maybe = 7, numbers = [1, 2, 3], names = ["a", "b"],
            scores = new() { ["x"] = 1 }, point = new Point { x = 1, y = 2 }, child = new EveryKind { text = "inner" },
        };

        var json = JsonMapper.ToJson(record);
        var read = JsonMapper.ToObject<EveryKind>(json)!;

        Assert.Equal(EveryKindJson, json);
        // EveryKind defines no equality of its own, so the read record is compared by writing it
        // again.
        Assert.Equal(json, JsonMapper.ToJson(read));
        Assert.Equal(ulong.MaxValue, read.uint64);
        Assert.Equal("inner", read.child!.text);
        // The property is absent from the JSON, so its initializer alone gives the 99.
        Assert.Equal(99, read.NotAField);
    }

    [Fact]
    public void Matches_names_exactly_in_any_order_and_ignores_unknown_members()
    {
        // Two decoys must not reach the field: "Language" differs in case, and the "language"
        // inside zzz belongs to an unknown member that is skipped whole, nested array included.
        var read = JsonMapper.ToObject<LanguageRequest>(
            """{"zzz":{"deep":[1,{"language":"no"}]},"platform":"ios","Language":"no","language":"zh","extra":[]}""")!;

        Assert.Equal(("zh", "ios"), (read.language, read.platform));
    }

    [Fact]
    public void Keeps_initial_values_of_missing_members_and_of_read_only_fields()
    {
        // The JSON has no kind, so the initial "base" stays. It does have a version of 9, but the
        // field is read-only and keeps 3.
        var read = JsonMapper.ToObject<DerivedRecord>("""{"id":2,"version":9}""")!;

        Assert.Equal((2, "base", 3), (read.id, read.kind, read.version));
    }

    /// <summary>
    /// Target type, JSON text and expected value, mostly at the ends of each range. A number for an
    /// integer field may have a fraction or exponent if its value is whole: 1.0 reads as 1 and 1e3
    /// as 1000. An enum takes its number or its exact member name.
    /// </summary>
    public static TheoryData<Type, string, object> Widths => new()
    {
        { typeof(sbyte), "-128", (sbyte)-128 },
        { typeof(byte), "255", (byte)255 },
        { typeof(short), "-32768", short.MinValue },
        { typeof(ushort), "65535", ushort.MaxValue },
        { typeof(int), "2147483647", int.MaxValue },
        { typeof(int), "1.0", 1 },
        { typeof(int), "1e3", 1000 },
        { typeof(uint), "4294967295", uint.MaxValue },
        { typeof(long), "-9223372036854775808", long.MinValue },
        { typeof(ulong), "18446744073709551615", ulong.MaxValue },
        { typeof(float), "0.1", 0.1f },
        { typeof(float), "3.4028235E+38", float.MaxValue },
        { typeof(double), "1e308", 1e308 },
        { typeof(decimal), "79228162514264337593543950335", decimal.MaxValue },
        { typeof(decimal), "0.10", 0.10m },
        { typeof(Shade), "4", Shade.Blue },
        { typeof(Shade), "\"Green\"", Shade.Green },
        { typeof(char), "\"中\"", '中' },
        { typeof(int?), "5", 5 },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Reads_every_number_width(Type type, string json, object expected)
    {
        // The type is known only at run time, so the holder is closed over it by reflection and
        // its field is read the same way. A filled int? comes back boxed as a plain int, which is
        // why its expected value is 5.
        var holderType = typeof(Holder<>).MakeGenericType(type);
        var holder = JsonMapper.ToObject($$"""{"value":{{json}}}""", holderType)!;

        Assert.Equal(expected, holderType.GetField("value")!.GetValue(holder));
    }

    /// <summary>
    /// Target type, JSON text and a part of the expected message. The range cases lie just past a
    /// limit or far beyond it: 3.5e38 exceeds float.MaxValue of about 3.4e38, and 1e29 exceeds
    /// decimal.MaxValue of about 7.9e28. 256 does not fit the byte under Shade, and "green" fails
    /// because member names match by case.
    /// </summary>
    public static TheoryData<Type, string, string> Refused => new()
    {
        { typeof(sbyte), "128", "out of range" },
        { typeof(byte), "-1", "out of range" },
        { typeof(byte), "256", "out of range" },
        { typeof(ushort), "65536", "out of range" },
        { typeof(int), "2147483648", "out of range" },
        { typeof(int), "1e10", "out of range" },
        { typeof(int), "1.5", "not an integer" },
        { typeof(uint), "-1", "out of range" },
        { typeof(long), "9223372036854775808", "out of range" },
        { typeof(ulong), "18446744073709551616", "out of range" },
        { typeof(ulong), "1e40", "out of range" },
        { typeof(float), "3.5e38", "out of range" },
        { typeof(double), "1e309", "out of range" },
        { typeof(decimal), "1e29", "out of range" },
        { typeof(Shade), "256", "out of range" },
        { typeof(Shade), "\"green\"", "no member" },
        { typeof(char), "\"ab\"", "one character" },
        { typeof(int), "\"12\"", "expected a JSON number" },
        { typeof(string), "12", "expected a JSON string" },
        { typeof(bool), "0", "expected true or false" },
        { typeof(int), "null", "not nullable" },
        { typeof(Point), "null", "not nullable" },
        { typeof(int[]), "{}", "expected a JSON array" },
        { typeof(LanguageRequest), "[]", "expected a JSON object" },
        { typeof(IComparable), "{}", "abstract" },
        { typeof(Stack<int>), "[]", "cannot be created" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_a_value_the_field_cannot_hold_naming_type_field_and_value(Type type, string json, string reason)
    {
        var holderType = typeof(Holder<>).MakeGenericType(type);

        var error = Assert.Throws<JsonTypeException>(() => JsonMapper.ToObject($$"""{"value":{{json}}}""", holderType));

        Assert.Equal(type, error.TargetType);
        Assert.Equal("value", error.Field);
        Assert.Equal(holderType, error.FieldOwner);
        Assert.Contains(reason, error.Message);
        Assert.Contains("field 'value'", error.Message);
        // The error's Value is compared only for scalars; objects and arrays are left out of this
        // check.
        if (json[0] is not ('{' or '[')) Assert.Equal(json, error.Value);
        // Positions count from 1. The prefix {"value": is nine characters long, so the value
        // starts at position 10 in every case.
        Assert.Equal((1, 10), (error.Line, error.Position));
    }

    [Fact]
    public void Takes_null_into_reference_and_nullable_fields_and_empty_text_as_null()
    {
        var read = JsonMapper.ToObject<EveryKind>("""{"text":null,"maybe":null,"numbers":null,"child":null}""")!;

        Assert.Null(read.text);
        Assert.Null(read.maybe);
        Assert.Null(read.numbers);
        // Text of only white space counts as empty and gives null instead of a parse error.
        Assert.Null(JsonMapper.ToObject<EveryKind>(" \r\n"));
        Assert.Null(JsonMapper.ToObject<int?>(""));
    }

    [Fact]
    public void Reads_nested_lists_and_records_that_contain_themselves()
    {
        // Node a has no children member and node b no grid, so their missing lists keep the empty
        // initial value.
        var tree = JsonMapper.ToObject<TreeNode>(
            """{"name":"root","children":[{"name":"a","grid":[[1,2],[],[3]]},{"name":"b","children":[{"name":"c"}]}]}""")!;

        Assert.Equal(["a", "b"], tree.children.Select(child => child.name));
        Assert.Equal([[1, 2], [], [3]], tree.children[0].grid);
        Assert.Equal("c", tree.children[1].children.Single().name);
    }

    [Fact]
    public void Reads_collection_and_dictionary_types_and_untyped_values_as_json_data()
    {
        const string Json = """{"a":[1,2],"b":[2,2,3]}""";

        // The set drops the second 2 of [2,2,3], leaving 2 and 3.
        Assert.Equal([2, 3], JsonMapper.ToObject<Dictionary<string, HashSet<int>>>(Json)!["b"]);
        Assert.Equal([1, 2], JsonMapper.ToObject<IReadOnlyDictionary<string, IReadOnlyList<int>>>(Json)!["a"]);
        Assert.Equal([[1], [2]], JsonMapper.ToObject<int[][]>("[[1],[2]]"));
        // With a duplicate key the last value wins.
        Assert.Equal(2, JsonMapper.ToObject<Dictionary<string, int>>("""{"k":1,"k":2}""")!["k"]);
        // A target of object says nothing about the shape, so the value arrives as a JsonData
        // tree.
        var untyped = Assert.IsType<JsonData>(JsonMapper.ToObject<Dictionary<string, object>>(Json)!["b"]);
        Assert.Equal(3, (int)untyped[2]);
    }

    [Fact]
    public void Reads_a_struct_record_and_a_top_level_scalar()
    {
        // The members come in reverse order, so y must be matched by name and not by place.
        Assert.Equal(new Point { x = 1, y = -2 }, JsonMapper.ToObject<Point>("""{"y":-2,"x":1}"""));
        Assert.Equal(Shade.Red, JsonMapper.ToObject<Shade>("1"));
        Assert.Equal("é", JsonMapper.ToObject("\"\\u00e9\"", typeof(string)));
    }

    [Fact]
    public void Names_the_full_path_and_position_of_a_nested_bad_value()
    {
        // The bad value is the 5 in the second child. On the third line it is the 40th character,
        // counting the two spaces of indentation, and the path counts array items from 0, hence
        // children[1].
        const string Json = "{\n  \"name\": \"root\",\n  \"children\": [{\"name\": \"a\"}, {\"name\": 5}]\n}";

        var error = Assert.Throws<JsonTypeException>(() => JsonMapper.ToObject<TreeNode>(Json));

        Assert.Equal("name", error.Field);
        Assert.Equal("children[1].name", error.Path);
        Assert.Equal((3, 40), (error.Line, error.Position));
        // The whole message is compared, so any change of wording, type name or order breaks this
        // test.
        Assert.Equal(
            "JSON value 5 cannot become String: expected a JSON string (field 'name' of Json.Tests.Fixtures.TreeNode, " +
            "path 'children[1].name', line 3, position 40)", error.Message);
    }
}
