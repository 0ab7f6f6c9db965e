/*
 * Exercises the switch that makes a game server fail or stall its coming requests. A test arms a
 * number of faults, directly on Faults or by a POST to the fault route, then sends ordinary
 * server-info requests and watches the answers. Each affected request uses up one armed fault,
 * after which the server answers normally again. Each test starts its own server, so armed faults
 * do not carry over.
 */
using System.Net;
using Server.Faults;
using Server.Tests.Fixtures;

namespace Server.Tests.Faults;

public sealed class FaultSwitchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_next_requests_fail_then_the_server_answers_again(bool overHttp)
    {
        await using var server = await GameServerFixture.StartAsync();
        if (overHttp)
        {
            using var set = await server.Client.PostAsync(server.Server.Address + FaultEndpoints.Route + "?fail=2", null);
            // The reply states both counters, including the one that was not set.
            Assert.Equal("{\"fail\":2,\"stall\":0}", await set.Content.ReadAsStringAsync());
        }
        else
        {
            server.Server.Faults.FailNext(2);
        }

        var statuses = new List<HttpStatusCode>();
        // Three requests meet two armed failures, so the third shows that the switch has run out.
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.PostRequestAsync();
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
        Assert.Equal(0, server.Server.Faults.PendingFailures);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_stalled_request_gets_no_answer_until_the_client_gives_up(bool overHttp)
    {
        await using var server = await GameServerFixture.StartAsync();
        // The event is raised while the server handles the request; this option keeps the rest of
        // the test from running inside that handler.
        var stalled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Server.Faults.RequestStalled += () => stalled.TrySetResult();
        if (overHttp)
        {
            using var set = await server.Client.PostAsync(server.Server.Address + FaultEndpoints.Route + "?stall=1", null);
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        }
        else
        {
            server.Server.Faults.StallNext(1);
        }
        using var giveUp = new CancellationTokenSource();

        // Not awaited here, because the request can't finish until it is cancelled.
        var request = server.PostRequestAsync(giveUp.Token);
        // Cancelling before the stall has begun could leave it armed, and it would then catch the
        // next request instead.
        await stalled.Task;
        // Read before the cancellation, which completes the task in any case.
        var answeredWhileStalled = request.IsCompleted;
        await giveUp.CancelAsync();

        Assert.False(answeredWhileStalled);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => request);
        using var next = await server.PostRequestAsync();
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task Stopping_the_server_ends_a_stalled_request()
    {
        await using var server = await GameServerFixture.StartAsync();
        var stalled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Server.Faults.RequestStalled += () => stalled.TrySetResult();
        server.Server.Faults.StallNext(1);

        var request = server.PostRequestAsync();
        await stalled.Task;
        // The client has not given up, so the request can only end because the server closes the
        // connection, seen as HttpRequestException and not as a cancellation.
        await server.Server.DisposeAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => request);
    }

    [Fact]
    public async Task Failures_come_before_stalls_and_the_controls_are_never_faulted()
    {
        await using var server = await GameServerFixture.StartAsync();
        server.Server.Faults.FailNext(1);
        server.Server.Faults.StallNext(1);

        // Reading the controls while a failure is armed must neither fail nor use it up, so both
        // counts are still 1.
        using var read = await server.Client.GetAsync(server.Server.Address + FaultEndpoints.Route);
        using var failed = await server.PostRequestAsync();

        Assert.Equal("{\"fail\":1,\"stall\":1}", await read.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        // The failed request used only the failure; the stall stays armed for a later one.
        Assert.Equal(1, server.Server.Faults.PendingStalls);
    }

    /// <summary>
    /// The rows are no setting at all, a negative count, a value that is no number, and the same
    /// setting given twice.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?fail=-1")]
    [InlineData("?stall=x")]
    [InlineData("?fail=1&fail=2")]
    public async Task Unusable_fault_settings_get_400_and_change_nothing(string query)
    {
        await using var server = await GameServerFixture.StartAsync();
        // Starting from 3 tells an untouched counter from one that was reset to 0.
        server.Server.Faults.StallNext(3);

        using var response = await server.Client.PostAsync(server.Server.Address + FaultEndpoints.Route + query, null);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal((0, 3), (server.Server.Faults.PendingFailures, server.Server.Faults.PendingStalls));
    }
}
