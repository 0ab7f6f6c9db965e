using Kestrel;

namespace Server.Faults;

/// <summary>
/// Test switch of a development server: the next requests fail or stall. Pending failures are used before pending
/// stalls. Thread-safe; settable in-process or over HTTP.
/// </summary>
public sealed class FaultSwitch
{
    private readonly Lock _lock = new();
    private int _failures;
    private int _stalls;

    /// <summary>Raised on the request's thread when a request starts stalling, so a test can give up on it.</summary>
    public event Action? RequestStalled;

    /// <summary>Requests still to fail.</summary>
    public int PendingFailures
    {
        get { lock (_lock) return _failures; }
    }

    /// <summary>Requests still to stall.</summary>
    public int PendingStalls
    {
        get { lock (_lock) return _stalls; }
    }

    /// <summary>Makes the next <paramref name="count"/> requests fail with HTTP 500, replacing pending failures.</summary>
    public void FailNext(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_lock) _failures = count;
    }

    /// <summary>Makes the next <paramref name="count"/> requests stall, replacing pending stalls.</summary>
    public void StallNext(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_lock) _stalls = count;
    }

    /// <summary>Serves every request normally again.</summary>
    public void Clear()
    {
        lock (_lock) (_failures, _stalls) = (0, 0);
    }

    /// <summary>Uses up the fault due for the next request, if any.</summary>
    internal FaultKind Take()
    {
        lock (_lock)
        {
            if (_failures > 0)
            {
                _failures--;
                return FaultKind.Fail;
            }
            if (_stalls > 0)
            {
                _stalls--;
                return FaultKind.Stall;
            }
            return FaultKind.None;
        }
    }

    internal void OnStalled(string request)
    {
        Log.PrintWarning($"Stalling {request} as asked.");
        RequestStalled?.Invoke();
    }
}
