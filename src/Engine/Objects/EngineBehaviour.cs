using System.Collections;

namespace Engine;

/// <summary>
/// The scripted-component base class: a behaviour that can run coroutines and delayed invokes.
/// Coroutines and invokes stop when the object is deactivated or the behaviour destroyed, not when it is only disabled.
/// A hosted instance's coroutines and invokes run on its host; invokes still call the method on the instance.
/// </summary>
public abstract class EngineBehaviour : Behaviour
{
    internal List<Coroutine> Coroutines { get; } = [];

    /// <summary>The behaviour whose object and lifetime run this one's coroutines and invokes.</summary>
    private EngineBehaviour Runner => (EngineBehaviour)Counterpart;

    private protected override Type HostKind => typeof(EngineBehaviour);

    /// <summary>Starts a coroutine: it runs at once up to its first yield, then is resumed by the frame loop.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return CoroutineScheduler.Start(Runner, routine);
    }

    /// <summary>Starts the coroutine returned by the parameterless method of that name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = MessageMethods.Find(GetType(), methodName, null)
            ?? throw new MissingMethodException(GetType().FullName, methodName);
        if (method.Invoke(this, null) is not IEnumerator routine)
            throw new InvalidOperationException($"{GetType().FullName}.{methodName} does not return an enumerator.");
        return StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) CoroutineScheduler.Stop(coroutine);
    }

    /// <summary>Stops the coroutine running the given enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        foreach (var coroutine in Runner.Coroutines.ToArray())
            if (ReferenceEquals(coroutine.Routine, routine)) CoroutineScheduler.Stop(coroutine);
    }

    public void StopAllCoroutines() => CoroutineScheduler.StopAll(Runner);

    /// <summary>Calls the parameterless method of that name after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => InvokeScheduler.Schedule(Runner, this, methodName, time, 0f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= InvokeScheduler.MinimumRepeatRate)
        {
            EngineLog.LogError($"InvokeRepeating: repeat rate of {methodName} must be > {InvokeScheduler.MinimumRepeatRate}.");
            return;
        }
        InvokeScheduler.Schedule(Runner, this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => InvokeScheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => InvokeScheduler.Cancel(this, methodName);

    public bool IsInvoking() => InvokeScheduler.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => InvokeScheduler.IsInvoking(this, methodName);
}
