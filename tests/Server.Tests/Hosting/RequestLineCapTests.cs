/*
 * Counts which of many identical request lines the cap lets through, and how it words them.
 */
using Server.Hosting;

namespace Server.Tests.Hosting;

public sealed class RequestLineCapTests
{
    [Fact]
    public void The_first_requests_are_logged_one_by_one_and_later_ones_one_in_a_thousand_with_their_count()
    {
        var cap = new RequestLineCap();

        // The multiples of 1000 beyond the one-by-one lines number five here, the first being
        // 2000; null marks a suppressed line.
        var logged = Enumerable.Range(1, 5 * RequestLineCap.SampleEvery + RequestLineCap.LoggedOneByOne)
            .Select(_ => cap.Next("request")).Where(line => line is not null).ToList();

        Assert.Equal(RequestLineCap.LoggedOneByOne + 5, logged.Count);
        Assert.Equal("request (later requests are logged one in 1000)", logged[RequestLineCap.LoggedOneByOne - 1]);
        Assert.Equal(["request (request 2000)", "request (request 3000)"], logged.Skip(RequestLineCap.LoggedOneByOne).Take(2));
    }
}
