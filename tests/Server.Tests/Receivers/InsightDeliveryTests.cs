/*
 * Connects the analytics client to a real development receiver and checks that events are neither
 * lost nor reordered when sending works, fails or is cut short by quitting. Events wait in a queue
 * folder on disk, which one test hands from one client to the next. ManualDelays replaces the
 * client's timed waits, so retries advance only when a test takes them. The receiver's stored
 * events and the client's QueuedCount then show where each event ended up.
 */
using Sdk.Delivery;
using Sdk.Insight;
using Server.Receivers;

namespace Server.Tests.Receivers;

public sealed class InsightDeliveryTests : IDisposable
{
    private const string AppId = "5f2b8c41d9e07a36b1c4e8f02d7a9b63";

    private readonly string _queueFolder = Directory.CreateTempSubdirectory("kestrel-insight-").FullName;
    private readonly ManualDelays _delays = new();

    public void Dispose() => Directory.Delete(_queueFolder, recursive: true);

    /// <summary>
    /// Each client of a test gets the same folder and delays. The periodic flush never fires under
    /// these delays, so sending starts only when a test flushes or quits.
    /// </summary>
    private InsightOptions Options(int batchSize = InsightOptions.DefaultBatchSize, TimeSpan? quitFlushTimeout = null) => new()
    {
        DataFolder = _queueFolder,
        BatchSize = batchSize,
        // Long enough never to be reached where the receiver answers.
        QuitFlushTimeout = quitFlushTimeout ?? TimeSpan.FromSeconds(30),
        FlushInterval = ManualDelays.FlushInterval,
        Backoff = new RetryBackoff { Initial = TimeSpan.FromSeconds(1), Maximum = TimeSpan.FromSeconds(4) },
        Delay = _delays.Delay,
    };

    [Fact]
    public async Task Queued_events_reach_the_development_receiver_in_batches_and_leave_the_queue()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Analytics);
        await using var client = new InsightInstance(AppId, receiver.Server.Address, Options(batchSize: 4));

        // Ten events at a batch size of four need three batches, of 4, 4 and 2. The numbered
        // property shows afterwards that their order survived the split.
        for (var i = 0; i < 10; i++) client.Track("tick", new Dictionary<string, object?> { ["n"] = i });
        await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(30));

        var events = receiver.Events();
        Assert.Equal(10, events.Count);
        Assert.Equal(Enumerable.Range(0, 10), events.Select(e => (int)Json.JsonMapper.ToObject(e.PropertiesJson)["n"]));
        Assert.All(events, e => Assert.Equal(AppId, e.AppId));
        Assert.Equal(0, client.QueuedCount);
    }

    [Fact]
    public async Task A_server_fault_is_retried_after_a_growing_bounded_back_off_and_loses_nothing()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Analytics);
        receiver.Server.Faults.FailNext(4);
        await using var client = new InsightInstance(AppId, receiver.Server.Address, Options());

        client.Track("purchase", new Dictionary<string, object?> { ["goods"] = "gems_100" });
        var flushed = client.FlushAsync();
        // The waits must be taken before the flush is awaited: each call releases one retry, and
        // without it the flush would stand still until its time limit.
        TimeSpan[] waits = [await _delays.NextRetryAsync(), await _delays.NextRetryAsync(), await _delays.NextRetryAsync(), await _delays.NextRetryAsync()];
        await flushed.WaitAsync(TimeSpan.FromSeconds(30));

        // Four failures give four waits, doubling from one second and stopping at the maximum: 1,
        // 2, 4 and again 4. The fifth attempt succeeds.
        Assert.Equal([1, 2, 4, 4], waits.Select(w => w.TotalSeconds));
        Assert.Equal("purchase", Assert.Single(receiver.Events()).Event);
    }

    [Fact]
    public async Task Events_of_a_run_that_could_not_send_are_sent_by_the_next_one()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Analytics);
        await using (var offline = new InsightInstance(AppId, "http://127.0.0.1:9", Options()))
        {
            offline.Track("played_offline");
            // Never completes: the client is stopped while still failing, as when the player quits offline.
            _ = offline.FlushAsync();
            // Taking two retry waits proves that sending has really failed before the block ends
            // and disposes the client.
            await _delays.NextRetryAsync();
            await _delays.NextRetryAsync();
        }

        // Created only after the offline client is disposed, on the same queue folder; it tracks
        // nothing itself, so what arrives came from disk.
        await using var online = new InsightInstance(AppId, receiver.Server.Address, Options());
        await online.FlushAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal("played_offline", Assert.Single(receiver.Events()).Event);
    }

    [Fact]
    public async Task A_quit_sends_the_last_batch_with_the_end_event_before_it_returns()
    {
        await using var receiver = await ReceiverFixture.StartAsync(ReceiverKind.Analytics);
        await using var client = new InsightInstance(AppId, receiver.Server.Address, Options());
        client.EnableAutoTrack(InsightAutoTrack.AppEnd);
        client.Track("level_up");

        // A synchronous call, so the assertions right after it hold only if delivery finished
        // before it returned. The end event is added at this point, hence its place after
        // level_up.
        client.FlushForQuit();

        Assert.Equal(["level_up", InsightEventNames.AppEnd], receiver.Events().Select(e => e.Event));
        Assert.Equal(0, client.QueuedCount);
    }

    [Fact]
    public async Task A_quit_without_a_receiver_gives_up_at_its_limit_and_keeps_the_batch_for_the_next_start()
    {
        await using var client = new InsightInstance(AppId, "http://127.0.0.1:9", Options(quitFlushTimeout: TimeSpan.Zero));
        client.EnableAutoTrack(InsightAutoTrack.AppEnd);
        client.Track("played_offline");

        client.FlushForQuit();

        // Both the tracked event and the end event added by quitting remain, although the zero
        // limit leaves no time to send.
        Assert.Equal(2, client.QueuedCount);
    }
}
