using System.Collections;
using Engine;

namespace Sdk.Relay;

/// <summary>
/// The channel package's carrier object: delivers queued callbacks to the listener once per frame and runs the
/// package's timed work in game time. Main thread only.
/// </summary>
internal sealed class RelayCallbackPump : EngineBehaviour
{
    private readonly Queue<Action<RelayListener>> _pending = new();

    /// <summary>The component the callbacks go to; callbacks without one are dropped with a warning.</summary>
    public RelayListener? Listener { get; set; }

    public void Post(Action<RelayListener> callback) => _pending.Enqueue(callback);

    /// <summary>Runs <paramref name="work"/> after <paramref name="seconds"/> of game time.</summary>
    public void After(float seconds, Action work) => StartCoroutine(Delayed(seconds, work));

    private static IEnumerator Delayed(float seconds, Action work)
    {
        yield return new WaitForSeconds(seconds);
        work();
    }

    private void Update()
    {
        // Callbacks posted while delivering wait for the next frame, so a listener that answers a failure with a new
        // request cannot spin inside one frame.
        for (var count = _pending.Count; count > 0; count--)
        {
            var callback = _pending.Dequeue();
            if (Listener == null)
            {
                EngineLog.LogWarning(RelaySdk.LogTag + "no listener registered; a callback was dropped");
                continue;
            }
            try
            {
                callback(Listener);
            }
            catch (Exception exception)
            {
                // A faulty listener must not stop the package from delivering the callbacks after it.
                EngineLog.LogException(exception);
            }
        }
    }
}
