using Engine;

namespace Sdk.Ads;

/// <summary>
/// Calls the listener proxy off the main thread, as the Android side does, one call after another in the order they
/// were posted. Any thread may post.
/// </summary>
internal sealed class AdListenerChannel(AndroidProxy listener)
{
    private readonly Lock _lock = new();
    private Task _tail = Task.CompletedTask;

    public void Post(string method, params object?[] args)
    {
        lock (_lock) _tail = _tail.ContinueWith(_ => Deliver(method, args), TaskScheduler.Default);
    }

    private void Deliver(string method, object?[] args)
    {
        try
        {
            listener.Invoke(method, args);
        }
        catch (Exception exception)
        {
            // A failing listener must not stop the calls after it; on the device it would end up in the log too.
            EngineLog.LogException(exception);
        }
    }
}
