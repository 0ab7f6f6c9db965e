using System.Diagnostics;

namespace Update.Bench;

/// <summary>Holds frames to a target rate the way the player's pacer does: a fixed schedule, no rush to catch up after a stall.</summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly TimeSpan _period = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    private TimeSpan _nextFrame;

    public void WaitForNextFrame()
    {
        _nextFrame += _period;
        var now = _watch.Elapsed;
        if (_nextFrame < now - _period) _nextFrame = now;
        var wait = _nextFrame - now;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
