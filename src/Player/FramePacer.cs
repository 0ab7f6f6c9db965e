using System.Diagnostics;
using Engine;

namespace Player;

/// <summary>Holds each frame to the application's target frame rate; a rate of 0 or less runs unpaced.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private TimeSpan _nextFrame;

    public void WaitForNextFrame()
    {
        var rate = Application.TargetFrameRate;
        if (rate <= 0)
        {
            _nextFrame = _watch.Elapsed;
            return;
        }
        var period = TimeSpan.FromSeconds(1.0 / rate);
        _nextFrame += period;
        var now = _watch.Elapsed;
        // After a stall, start counting again instead of rushing frames to catch up.
        if (_nextFrame < now - period) _nextFrame = now;
        var wait = _nextFrame - now;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
