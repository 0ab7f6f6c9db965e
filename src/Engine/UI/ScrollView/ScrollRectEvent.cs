using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The listeners of a scroll rect's position: each is called with the normalised position (0..1 per axis) when the
/// content moved or the content or viewport changed size. A listener that throws is logged and the others still run.
/// Main thread only.
/// </summary>
public sealed class ScrollRectEvent
{
    private readonly List<EngineAction<Vector2>> _listeners = [];
    private EngineAction<Vector2>[] _calling = [];
    private bool _changed;

    public void AddListener(EngineAction<Vector2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(EngineAction<Vector2> listener)
    {
        _changed |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Calls the listeners registered when the call began, so a listener may add or remove listeners.</summary>
    public void Invoke(Vector2 position)
    {
        if (_changed)
        {
            _calling = [.. _listeners];
            _changed = false;
        }
        foreach (var listener in _calling)
        {
            try
            {
                listener(position);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
