using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A scrollbar as a scroll rect sees one: a value in 0..1 that tells its listeners when it changes, and a size.</summary>
internal sealed class FakeScrollbar : Behaviour, IScrollbarLink
{
    private readonly List<EngineAction<float>> _listeners = [];
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (_value == value) return;
            _value = value;
            foreach (var listener in _listeners.ToArray()) listener(value);
        }
    }

    public float Size { get; set; } = 1;

    public int ListenerCount => _listeners.Count;

    public void AddValueChangedListener(EngineAction<float> listener) => _listeners.Add(listener);

    public void RemoveValueChangedListener(EngineAction<float> listener) => _listeners.Remove(listener);
}
