namespace Engine;

/// <summary>An event without arguments: its persistent listeners run first, then the runtime ones in the order added.</summary>
[Serializable]
public sealed class EngineEvent : EngineEventBase
{
    private readonly List<EngineAction> _listeners = [];

    private protected override Type? ArgumentType => null;

    public void AddListener(EngineAction listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(EngineAction listener) => _listeners.Remove(listener);

    /// <summary>Removes the runtime listeners; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null);
        // A listener may add or remove listeners: the ones there when the event started all run.
        foreach (var listener in _listeners.ToArray())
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
