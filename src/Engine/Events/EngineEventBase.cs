namespace Engine;

/// <summary>
/// What every engine event shares: the persistent listeners it keeps in its data (scenes set them), beside the
/// runtime listeners of its subclasses, which are never saved. A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public abstract class EngineEventBase
{
    // Scenes set this field by name.
#pragma warning disable IDE1006
    [SerializeField] private List<PersistentCall> persistentCalls = [];
#pragma warning restore IDE1006

    public int PersistentCallCount => persistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => persistentCalls[index];

    /// <summary>Adds a listener that names a method of a component on <paramref name="target"/>, as a scene does.</summary>
    public void AddPersistentListener(SceneObject target, string component, string method) => persistentCalls.Add(new PersistentCall(target, component, method));

    public void RemovePersistentListener(int index) => persistentCalls.RemoveAt(index);

    /// <summary>The argument type the listeners get, or null when the event has none.</summary>
    private protected abstract Type? ArgumentType { get; }

    /// <summary>The first persistent listener that cannot be called, as (its place, the problem), or null.</summary>
    internal (string Where, string Problem)? FindProblem()
    {
        for (var i = 0; i < persistentCalls.Count; i++)
            if (persistentCalls[i].FindProblem(ArgumentType) is { } problem) return ($"persistentCalls[{i}]", problem);
        return null;
    }

    private protected void InvokePersistent(object? argument)
    {
        for (var i = 0; i < persistentCalls.Count; i++)
        {
            try
            {
                persistentCalls[i].Invoke(ArgumentType, argument);
            }
            catch (System.Reflection.TargetInvocationException exception)
            {
                EngineLog.LogException(exception.InnerException ?? exception);
            }
        }
    }
}
