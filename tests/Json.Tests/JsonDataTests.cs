/*
 * Checks JsonData, the untyped tree that JsonMapper.ToObject returns when no target type is given.
 * The tests read trees from text, build one by hand, write trees back and try accesses that do not
 * fit a node's kind. They keep no shared state, so each can run alone.
 */
using Json.Tests.Fixtures;

namespace Json.Tests;

public sealed class JsonDataTests
{
    [Fact]
    public void Walks_an_array_of_objects_by_index_and_key()
    {
        var table = JsonMapper.ToObject("""[{"id":1,"en":"Hi","zh":"你好"},{"id":5000000000,"en":"Bye","zh":null}]""");

        Assert.True(table.IsArray);
        Assert.Equal(2, table.Count);
        Assert.Equal(1, (int)table[0]["id"]);
        Assert.Equal("你好", (string?)table[0]["zh"]);
        Assert.Equal(["id", "en", "zh"], table[0].Keys);
        // 5000000000 is above int.MaxValue (2147483647), so the node is a long, while the id of 1
        // in the first row converts to int.
        Assert.True(table[1]["id"].IsLong);
        Assert.Equal(5000000000L, (long)table[1]["id"]);
        Assert.True(table[1]["zh"].IsNull);
        Assert.Null((string?)table[1]["zh"]);
        Assert.True(table[1].ContainsKey("en"));
        Assert.False(table[1].ContainsKey("EN"));
    }

    /// <summary>
    /// A whole number takes the smallest kind that holds it: -2147483648 is still an int,
    /// 2147483648 needs a long, and 18446744073709551615 exceeds long and becomes a double. A
    /// decimal point makes 1.0 a double, and empty text gives a null node.
    /// </summary>
    [Theory]
    [InlineData("{}", JsonKind.Object)]
    [InlineData("[]", JsonKind.Array)]
    [InlineData("\"\"", JsonKind.String)]
    [InlineData("-2147483648", JsonKind.Int)]
    [InlineData("2147483648", JsonKind.Long)]
    [InlineData("18446744073709551615", JsonKind.Double)]
    [InlineData("1.0", JsonKind.Double)]
    [InlineData("false", JsonKind.Boolean)]
    [InlineData("null", JsonKind.Null)]
    [InlineData("", JsonKind.Null)]
    public void Tells_the_kind_of_each_json_value(string json, JsonKind kind)
    {
        var value = JsonMapper.ToObject(json);

        Assert.Equal(kind, value.Kind);
        Assert.Equal(kind == JsonKind.Int, value.IsInt);
        Assert.Equal(kind == JsonKind.Double, value.IsDouble);
        Assert.Equal(kind == JsonKind.Object, value.IsObject);
    }

    [Fact]
    public void Builds_a_tree_by_hand_keeping_member_order()
    {
        // A new JsonData has no kind yet: setting a key makes it an object, and Add makes it an
        // array.
        var root = new JsonData();
        root["name"] = "kestrel";
        root["list"] = new JsonData();
        root["list"].Add(1);
        root["list"].Add(null);
        // An empty object must be asked for by CreateObject, as no key is set that would decide
        // its kind.
        root["list"].Add(JsonData.CreateObject());
        root["ratio"] = 2.5;
        // Setting an existing key replaces the value but keeps its place, so name is still written
        // first.
        root["name"] = "replaced";
        root["big"] = long.MaxValue;
        root["ok"] = true;

        Assert.Equal("""{"name":"replaced","list":[1,null,{}],"ratio":2.5,"big":9223372036854775807,"ok":true}""", root.ToJson());
        Assert.Equal(root.ToJson(), JsonMapper.ToJson(root));
    }

    [Fact]
    public void Writes_back_the_text_it_read()
    {
        const string Json = """{"a":[1,-2.5,"x\"y",true,null,{"b":{}}],"c":"中"}""";

        Assert.Equal(Json, JsonMapper.ToObject(Json).ToJson());
        // Reads the same text into a JsonData field, so the tree must also survive inside a typed
        // record.
        Assert.Equal($$"""{"value":{{Json}}}""", JsonMapper.ToJson(JsonMapper.ToObject<Holder<JsonData>>($$"""{"value":{{Json}}}""")));
    }

    [Fact]
    public void Refuses_conversions_and_access_that_do_not_fit_the_kind()
    {
        var data = JsonMapper.ToObject("""{"text":"5","big":5000000000,"list":[]}""");

        Assert.Throws<InvalidCastException>(() => (int)data["text"]);
        // The long node converts to double but overflows int. A string node is not parsed, so "5"
        // is a failed cast instead.
        Assert.Throws<OverflowException>(() => (int)data["big"]);
        Assert.Equal(5e9, (double)data["big"]);
        Assert.Throws<KeyNotFoundException>(() => data["missing"]);
        Assert.Throws<InvalidOperationException>(() => data["text"].Count);
        Assert.Throws<InvalidOperationException>(() => data["list"]["key"]);
        Assert.Throws<ArgumentOutOfRangeException>(() => data["list"][0]);
        Assert.Throws<InvalidOperationException>(() => data["text"].Add(1));
    }
}
