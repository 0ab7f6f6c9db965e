/*
 * Checks how the mapper reports text it cannot accept. Broken syntax and excessive nesting give
 * JsonParseException, while an unpaired surrogate escape gives JsonTypeException. Both carry a
 * line and position counted from 1.
 */
using Json.Tests.Fixtures;

namespace Json.Tests;

public sealed class MalformedJsonTests
{
    /// <summary>
    /// Positions count characters, not bytes: in {"名字": x} the x is the 8th character but the 12th
    /// UTF-8 byte. A broken literal is reported where it goes wrong, so tru fails at the brace in
    /// position 9, and text that ends early is reported one past its last character.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,}""", 1, 8)]
    [InlineData("""{"a" 1}""", 1, 6)]
    [InlineData("""{"a":tru}""", 1, 9)]
    [InlineData("""{"a":01}""", 1, 7)]
    [InlineData("""['a']""", 1, 2)]
    [InlineData("""[NaN]""", 1, 2)]
    [InlineData("""{"a":1} x""", 1, 9)]
    [InlineData("""[1,2""", 1, 5)]
    [InlineData("{\n  \"a\": 1,\n  \"b\": ?\n}", 3, 8)]
    [InlineData("""{"名字": x}""", 1, 8)]
    public void Reports_the_line_and_character_position_of_malformed_text(string json, int line, int position)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonMapper.ToObject(json));

        Assert.Equal((line, position), (error.Line, error.Position));
        Assert.StartsWith($"Malformed JSON at line {line}, position {position}: ", error.Message);
        Assert.DoesNotContain("LineNumber", error.Message);
    }

    [Fact]
    public void Reports_malformed_text_the_same_way_when_reading_a_record()
    {
        var error = Assert.Throws<JsonParseException>(() => JsonMapper.ToObject<LanguageRequest>("""{"language":"zh" "platform":""}"""));

        Assert.Equal((1, 18), (error.Line, error.Position));
    }

    [Fact]
    public void Refuses_nesting_deeper_than_the_limit()
    {
        // The brackets balance, so depth is the only thing to refuse.
        var json = new string('[', 300) + new string(']', 300);

        var error = Assert.Throws<JsonParseException>(() => JsonMapper.ToObject(json));

        Assert.Contains("depth", error.Detail);
    }

    [Fact]
    public void Refuses_an_unpaired_surrogate_escape_with_its_position()
    {
        // The doubled backslash puts the escape itself into the JSON. The position is that of the
        // string's opening quote.
        var error = Assert.Throws<JsonTypeException>(() => JsonMapper.ToObject<string[]>("[\"ok\", \"\\ud800\"]"));

        Assert.Equal("[1]", error.Path);
        Assert.Equal((1, 8), (error.Line, error.Position));
    }

    [Fact]
    public void Refuses_an_unpaired_surrogate_escape_in_a_record_member_name_with_its_position()
    {
        // The name matches no field of the record, but it is refused rather than skipped as an
        // unknown member.
        var error = Assert.Throws<JsonTypeException>(() => JsonMapper.ToObject<LanguageRequest>("{\"language\":\"zh\",\"pl\\udc00\":1}"));

        Assert.Contains("unpaired surrogate escape", error.Message);
        Assert.Equal((1, 18), (error.Line, error.Position));
    }
}
