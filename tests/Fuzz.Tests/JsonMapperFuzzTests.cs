/*
 * Decodes each fuzzed input as UTF-8 and maps it to four targets: an untyped value, Values,
 * ServerInfoResponse and a dictionary of ushort lists. Each result is written back to JSON, so the
 * writer is tested on whatever the reader accepted. Every target has its own Read call, so a
 * refusal by one does not keep the text from the others.
 */
using System.Text;
using Fuzz.Tests.Harness;
using Json;
using Kestrel.Server;

namespace Fuzz.Tests;

/// <summary>The JSON mapper reading into generic values, records of every field kind and the game server's reply, and
/// writing back what it read: a value, or one of its own errors.</summary>
public sealed class JsonMapperFuzzTests
{
    /// <summary>
    /// The two longest numbers are one above the largest ulong and the largest decimal, and 1e400
    /// is beyond the range of double.
    /// </summary>
    private static readonly IReadOnlyList<byte[]> Tokens = FuzzLoop.Tokens(
        "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\u0000", "\\x", "\"", "{", "}", "[", "]", ",", ":", "null", "true", "-1", "1e400", "-0",
        "18446744073709551616", "79228162514264337593543950336", "1.5", "\"Loud\"", "\"Quiet, Loud\"", "[[[[[[[[[[", "\uFEFF", "\"\":");

    public enum Mode
    {
        Quiet,
        Loud,
    }

    public sealed class Values
    {
        public int count;
        public long big;
        public double ratio;
        public float single;
        public decimal money;
        public char letter;
        public bool on;
        public Mode mode;
        public string name = "";
        public int?[] list = [];
        /// <summary>
        /// The type contains itself, so nested arrays in the text can lead the typed mapping to any
        /// depth.
        /// </summary>
        public List<Values> nested = [];
        public Dictionary<string, double> map = [];
        public object? anything;
        public readonly byte kept = 1;
    }

    [Fact]
    public void Json_text_maps_or_is_refused_with_a_mapper_error() => FuzzLoop.Run("json", bytes =>
    {
        var text = Encoding.UTF8.GetString(bytes);
        Read(() => JsonMapper.ToJson(JsonMapper.ToObject(text)));
        Read(() => JsonMapper.ToJson(JsonMapper.ToObject<Values>(text)));
        Read(() => JsonMapper.ToJson(JsonMapper.ToObject<ServerInfoResponse>(text)));
        Read(() => JsonMapper.ToJson(JsonMapper.ToObject<Dictionary<string, List<ushort>>>(text)));
    }, Tokens);

    /// <summary>
    /// Swallows the mapper's own error from reading or writing; any other exception passes on to
    /// FuzzLoop, which reports it as a finding.
    /// </summary>
    private static void Read(Func<string> read)
    {
        try
        {
            read();
        }
        catch (JsonMapperException)
        {
        }
    }
}
