namespace Engine;

/// <summary>An event with one argument: its persistent listeners run first, then the runtime ones in the order added.</summary>
[Serializable]
public sealed class EngineEvent<T0> : EngineEventBase
{
    private readonly ListenerList<EngineAction<T0>> _listeners = new();

    private protected override Type? ArgumentType => typeof(T0);

    public void AddListener(EngineAction<T0> listener) => _listeners.Add(listener);

    public void RemoveListener(EngineAction<T0> listener) => _listeners.Remove(listener);

    /// <summary>Removes the runtime listeners; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 argument)
    {
        // Boxing the argument for the persistent calls costs an allocation a call: only when there are some.
        if (PersistentCallCount > 0) InvokePersistent(argument);
        foreach (var listener in _listeners.Snapshot())
        {
            try
            {
                listener(argument);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
