/*
 * Exercises the on-disk event queue and the client that fills it. Each test takes an
 * InsightFixture with a folder of its own, starts a client or opens InsightEventQueue on the same
 * file, and checks what is stored there. Because the fixture's flush interval is infinite and its
 * retry delay waits until cancelled, tracked events stay queued and can be counted. Clients and
 * queues are closed before the fixture, whose Dispose clears the SQLite pools and deletes the
 * folder.
 */
using Engine;
using Json;
using Sdk.Insight;

namespace Sdk.Tests.Insight;

public class InsightQueueTests
{
    [Fact]
    public async Task Tracked_events_survive_a_crash_and_are_found_when_the_queue_is_reopened()
    {
        using var fixture = new InsightFixture();
        var crashed = fixture.Start();
        crashed.Track("level_up", new Dictionary<string, object?> { ["level"] = 3, ["hero"] = "kestrel" });
        crashed.Track("shop_open");

        // The first client is never closed, as when the process dies; a second process opens the same file.
        using (var reopened = InsightEventQueue.Open(fixture.QueueFile))
        {
            // Peek hands events out in the order they were tracked, so index 0 below is level_up
            // and index 1 is shop_open.
            var events = reopened.Peek(10).Select(e => JsonMapper.ToObject(e.Body)).ToArray();
            Assert.Equal(["level_up", "shop_open"], events.Select(e => (string)e["event"]!));
            Assert.Equal(3, (int)events[0]["properties"]["level"]);
            Assert.Equal("kestrel", (string?)events[0]["properties"]["hero"]);
            Assert.Equal(crashed.DistinctId, (string?)events[1]["distinct_id"]);
        }
        // Closed only after the checks, so an orderly shutdown cannot be what wrote the events,
        // yet before the fixture deletes the folder.
        await crashed.DisposeAsync();
    }

    [Fact]
    public void Removes_events_only_through_the_given_id()
    {
        using var fixture = new InsightFixture();
        using (var queue = InsightEventQueue.Open(fixture.QueueFile))
        {
            foreach (var body in new[] { "{\"n\":1}", "{\"n\":2}", "{\"n\":3}" }) queue.Enqueue(body);
            // Peek(2) yields n=1 and n=2 without taking them out; removing through the id of the
            // second drops both and leaves n=3.
            queue.RemoveThrough(queue.Peek(2)[^1].Id);
        }
        // The first queue is closed by now, so the count comes from the file and not from anything
        // that queue held in memory.
        using var reopened = InsightEventQueue.Open(fixture.QueueFile);
        Assert.Equal(1, reopened.Count);
        Assert.Equal("{\"n\":3}", reopened.Peek(10).Single().Body);
    }

    [Fact]
    public void A_file_that_is_no_database_is_moved_aside_and_the_queue_starts_empty()
    {
        using var fixture = new InsightFixture();
        // Nothing has opened the queue yet, so its folder may be missing, and WriteAllText does
        // not create folders.
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.QueueFile)!);
        File.WriteAllText(fixture.QueueFile, "not a database, just text that is long enough to be read as a header");

        using var queue = InsightEventQueue.Open(fixture.QueueFile);

        Assert.Equal(0, queue.Count);
        Assert.True(File.Exists(fixture.QueueFile + ".broken"));
    }

    [Fact]
    public async Task The_install_event_is_tracked_once_per_installation_and_the_distinct_id_is_kept()
    {
        using var fixture = new InsightFixture();
        string firstId;
        await using (var first = fixture.Start())
        {
            first.EnableAutoTrack(InsightAutoTrack.All);
            firstId = first.DistinctId;
        }
        await using var second = fixture.Start();
        second.EnableAutoTrack(InsightAutoTrack.All);

        // The queue still holds the first run's events: install and start from the first client,
        // then a start alone from the second.
        string?[] expected = [InsightEventNames.AppInstall, InsightEventNames.AppStart, InsightEventNames.AppStart];
        Assert.Equal(expected, second.QueuedNames());
        Assert.Equal(firstId, second.DistinctId);
    }

    [Theory]
    [InlineData(InsightAutoTrack.All, true)]
    [InlineData(InsightAutoTrack.AppStart, false)]
    public async Task The_end_event_carries_the_seconds_played_only_when_switched_on(InsightAutoTrack events, bool tracked)
    {
        using var fixture = new InsightFixture();
        await using var client = fixture.Start();
        client.EnableAutoTrack(events);

        client.TrackAppEnd();

        var end = client.Queued().Where(e => (string?)e["event"] == InsightEventNames.AppEnd).ToArray();
        Assert.Equal(tracked ? 1 : 0, end.Length);
        // The test may end within the clock's resolution, so zero seconds is a valid duration.
        if (tracked) Assert.True((double)end[0]["properties"][InsightEventNames.DurationProperty] >= 0);
    }

    [Fact]
    public async Task The_account_id_of_a_login_is_sent_with_later_events_and_kept_across_starts()
    {
        using var fixture = new InsightFixture();
        await using (var first = fixture.Start())
        {
            first.Track("before");
            first.Login("4200000000123");
        }
        await using var second = fixture.Start();
        second.Track("after");

        // A login does not change events already queued: "before" reads back a null account id,
        // while "after" carries the id although the second client never logged in.
        string?[] expected = [null, "4200000000123"];
        Assert.Equal(expected, second.Queued().Select(e => (string?)e["account_id"]));
    }

    /// <summary>
    /// The cases fail for different reasons: an event without a name, a number JSON cannot express,
    /// and a body over the size limit.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("nan", double.NaN)]
    [InlineData("huge", "huge")]
    public async Task An_event_that_cannot_be_sent_is_dropped_with_an_error(string name, object? value)
    {
        using var fixture = new InsightFixture();
        await using var client = fixture.Start();
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        // The log event is static, so the handler is taken off again in the finally block;
        // otherwise it would go on collecting errors from later tests.
        EngineLog.MessageLogged += OnLogged;
        try
        {
            // Attribute arguments must be constants, so "huge" is only a marker, swapped here for
            // MaxEventBytes characters; the JSON around them pushes the event over the limit.
            var property = value is "huge" ? new string('x', InsightInstance.MaxEventBytes) : value;
            client.Track(name, new Dictionary<string, object?> { ["value"] = property });
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }

        Assert.Equal(0, client.QueuedCount);
        Assert.Single(errors);
    }

    [Fact]
    public async Task Every_event_carries_the_preset_properties_and_the_callers_win_on_equal_keys()
    {
        using var fixture = new InsightFixture();
        await using var client = fixture.Start();

        client.Track("custom", new Dictionary<string, object?> { ["os"] = "override" });

        var properties = client.Queued().Single()["properties"];
        Assert.Equal("override", (string?)properties["os"]);
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, (string?)properties["device_id"]);
        Assert.Equal(InsightPresetProperties.LibraryName, (string?)properties["lib"]);
    }
}
