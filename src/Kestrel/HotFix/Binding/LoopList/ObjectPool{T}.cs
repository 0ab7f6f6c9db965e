namespace Kestrel.HotFix.Binding;

/// <summary>
/// A bounded first-in, first-out pool of reusable objects: a new object made by the creation callback passes through
/// the dequeue callback, a returned one through the enqueue callback, and the pool keeps at most its limit. Not
/// synchronised; main thread.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private Queue<T> m_objs = new();
    private int m_max;
    private Func<T>? m_createFunc;
    private Action<T>? m_onDequeue;
    private Action<T>? m_onEnqueue;

    /// <summary>Starts an empty pool that keeps at most <paramref name="max"/> objects.</summary>
    public void Init(int max, Func<T>? create, Action<T>? onDequeue, Action<T>? onEnqueue)
    {
        m_objs = new Queue<T>();
        m_max = max;
        m_createFunc = create;
        m_onDequeue = onDequeue;
        m_onEnqueue = onEnqueue;
    }

    /// <summary>The oldest pooled object; else a new one, or null without a creation callback.</summary>
    public T? Dequeue()
    {
        if (m_objs.Count > 0) return m_objs.Dequeue();
        if (m_createFunc is null) return default;
        var obj = m_createFunc();
        m_onDequeue?.Invoke(obj);
        return obj;
    }

    /// <summary>Keeps <paramref name="obj"/> while the pool has room; null and objects already pooled are ignored.</summary>
    public void Enqueue(T? obj)
    {
        if (obj is null || m_objs.Contains(obj)) return;
        if (m_objs.Count >= m_max) return;
        m_onEnqueue?.Invoke(obj);
        m_objs.Enqueue(obj);
    }
}
