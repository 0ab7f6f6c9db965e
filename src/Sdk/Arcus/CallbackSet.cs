using Engine;

namespace Sdk.Arcus;

/// <summary>Registered callbacks of one kind, raised in the order registered; one that throws is logged and the others
/// still run. Main thread only.</summary>
internal sealed class CallbackSet<T>
    where T : Delegate
{
    private readonly List<T> _callbacks = [];

    public int Count => _callbacks.Count;

    public void Add(T callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add(callback);
    }

    public void Remove(T callback) => _callbacks.Remove(callback);

    public void Raise(Action<T> call)
    {
        foreach (var callback in _callbacks.ToArray())
        {
            try
            {
                call(callback);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
