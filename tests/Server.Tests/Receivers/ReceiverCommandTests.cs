/*
 * Runs the receiver's list command in-process, with string writers in place of the console, and
 * checks its exit code and text. One test reads a database filled through a live receiver; the
 * others give arguments that cannot produce a listing.
 */
using Server.Receivers;

namespace Server.Tests.Receivers;

public class ReceiverCommandTests
{
    [Fact]
    public async Task Lists_what_the_analytics_receiver_stored_oldest_first()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Analytics);
        (await receiver.PostAsync("{\"appid\":\"a\",\"data\":[" + Event("u1", "first") + "," + Event("u2", "second") + "]}")).Dispose();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = ReceiverCommand.List(["analytics", "list", "--db", receiver.DatabaseFile], output, error);

        Assert.Equal(0, code);
        // One line per event is expected, in the order in which the request held them.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("first", lines[0]);
        Assert.Contains("second", lines[1]);
    }

    /// <summary>
    /// The exit code separates the causes: 2 for arguments that cannot be understood, 1 when they
    /// are fine but there is no database to read.
    /// </summary>
    [Theory]
    [InlineData(new[] { "crashes", "list", "--limit", "many" }, "--limit needs a number", 2)]
    [InlineData(new[] { "crashes", "list", "--db" }, "--db needs a value", 2)]
    [InlineData(new[] { "crashes", "list", "--db", "/nonexistent/crashes.db" }, "Nothing received yet", 1)]
    public void Says_what_is_wrong_with_a_listing(string[] args, string message, int expectedCode)
    {
        var error = new StringWriter();

        var code = ReceiverCommand.List(args, new StringWriter(), error);

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error.ToString());
    }

    /// <summary>
    /// Doubled braces stand for single ones in an interpolated string, so the text ends with an
    /// empty properties object and the event's closing brace.
    /// </summary>
    private static string Event(string uuid, string name) =>
        $"{{\"event\":\"{name}\",\"time\":\"2026-01-01T10:00:00.000Z\",\"uuid\":\"{uuid}\",\"distinct_id\":\"d\",\"properties\":{{}}}}";
}
