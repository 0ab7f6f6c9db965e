namespace Engine;

/// <summary>An event without arguments: its persistent listeners run first, then the runtime ones in the order added.</summary>
[Serializable]
public sealed class EngineEvent : EngineEventBase
{
    private readonly ListenerList<EngineAction> _listeners = new();

    private protected override Type? ArgumentType => null;

    public void AddListener(EngineAction listener) => _listeners.Add(listener);

    public void RemoveListener(EngineAction listener) => _listeners.Remove(listener);

    /// <summary>Removes the runtime listeners; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var listener in _listeners.Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
