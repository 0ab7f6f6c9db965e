/*
 * Records the ad callbacks in order of arrival, so that tests can wait for them and compare them.
 * Each callback hands its own name and arguments to Record, which appends them to one concurrent
 * queue, because callbacks arrive on other threads while the test thread reads.
 */
using System.Collections.Concurrent;
using Engine;
using Sdk.Ads;

namespace Sdk.Tests.Ads;

/// <summary>A listener proxy that records each callback with its arguments and the thread it arrived on.</summary>
public sealed class RecordingAdListener() : AndroidProxy(AdStandIns.AdListenerInterface)
{
    private readonly ConcurrentQueue<(string Name, object?[] Args, int Thread)> _calls = new();

    /// <summary>
    /// Builds a new list on each read, so a caller holds a snapshot that later callbacks do not
    /// change.
    /// </summary>
    public IReadOnlyList<string> Names => [.. _calls.Select(c => c.Name)];

    public IEnumerable<int> Threads => _calls.Select(c => c.Thread);

    /// <summary>
    /// Gives the first call of that name and throws if there was none, so wait for the callback
    /// before asking.
    /// </summary>
    public object?[] ArgsOf(string name) => _calls.First(c => c.Name == name).Args;

    public void onInit() => Record(nameof(onInit));
    public void onInitFail(string msg) => Record(nameof(onInitFail), msg);
    public void onAdCached() => Record(nameof(onAdCached));
    public void onAdCachedError(int code, string msg) => Record(nameof(onAdCachedError), code, msg);
    public void onShowAd() => Record(nameof(onShowAd));
    public void onAdClicked() => Record(nameof(onAdClicked));
    public void onAdClosed() => Record(nameof(onAdClosed));
    public void onAdReward() => Record(nameof(onAdReward));
    public void onRequestAd() => Record(nameof(onRequestAd));

    /// <summary>
    /// The thread id must be read here, while still on the calling thread.
    /// </summary>
    private void Record(string name, params object?[] args) => _calls.Enqueue((name, args, Environment.CurrentManagedThreadId));
}
