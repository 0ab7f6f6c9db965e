/*
 * Decodes each fuzzed input as UTF-8 and gives it to both body parsers. Refused swallows
 * ReceiverFormatException alone, so any other exception reaches FuzzLoop and fails the test.
 */
using System.Text;
using Fuzz.Tests.Harness;
using Server.Receivers;

namespace Fuzz.Tests;

/// <summary>The analytics and crash receivers' body parsers: a parsed body, or the refusal the receiver answers 400 for.</summary>
public sealed class ReceiverFuzzTests
{
    private static readonly IReadOnlyList<byte[]> Tokens = FuzzLoop.Tokens(
        "\\ud800", "\\udc00", "\\u0000", "\"", "{", "}", "[", "]", ",", ":", "null", "1e400", "\"time\":\"2026-13-45T99:00:00Z\"", "\"properties\":[]");

    [Fact]
    public void Bodies_parse_or_are_refused() => FuzzLoop.Run("receivers", bytes =>
    {
        var body = Encoding.UTF8.GetString(bytes);
        // Wrapped separately, so a body the first parser refuses still reaches the second.
        Refused(() => AnalyticsBatchParser.Parse(body));
        Refused(() => CrashReportParser.Parse(body));
    }, Tokens);

    private static void Refused(Action parse)
    {
        try
        {
            parse();
        }
        catch (ReceiverFormatException)
        {
        }
    }
}
