using Engine;

namespace Kestrel.Update;

/// <summary>
/// A reference count, plus engine objects whose lifetime holds a reference each: a destroyed object gives its
/// reference back when <see cref="IsUnused"/> is asked. Main thread only.
/// </summary>
public class Reference
{
    private List<EngineObject>? _requires;

    public int refCount;

    public void Retain() => refCount++;

    public void Release() => refCount--;

    /// <summary>Holds one reference for as long as <paramref name="obj"/> is alive.</summary>
    public void Require(EngineObject obj)
    {
        _requires ??= [];
        _requires.Add(obj);
        Retain();
    }

    /// <summary>Gives back the reference held for <paramref name="obj"/>; nothing when it holds none.</summary>
    public void Dequire(EngineObject obj)
    {
        if (_requires is null || !_requires.Remove(obj)) return;
        Release();
    }

    /// <summary>Drops the destroyed required objects, then answers whether no reference is left.</summary>
    public bool IsUnused()
    {
        if (_requires is not null)
        {
            for (var i = _requires.Count - 1; i >= 0; i--)
            {
                if (_requires[i]) continue;
                _requires.RemoveAt(i);
                Release();
            }
            if (_requires.Count == 0) _requires = null;
        }
        return refCount < 1;
    }
}
