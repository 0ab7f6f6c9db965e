using System.Numerics;

namespace Facets;

/// <summary>
/// One running tween from a start to an end value over a duration, eased. It advances with the engine's scaled frame
/// time, or with real time when it ignores the time scale. Configure it in the frame it is created. Main thread only.
/// </summary>
public sealed class GTweener
{
    private Vector2 _start;
    private Vector2 _end;
    private GTweenCallback1? _onUpdate;
    private GTweenCallback1? _onComplete1;
    private GTweenCallback? _onComplete0;

    internal GTweener(Vector2 start, Vector2 end, float duration)
    {
        this._start = start;
        this._end = end;
        this.duration = MathF.Max(0, duration);
        value.Set(start);
    }

    public TweenValue value { get; } = new();

    public TweenValue startValue => new() { x = _start.X, y = _start.Y };

    public TweenValue endValue => new() { x = _end.X, y = _end.Y };

    public float duration { get; }

    public float delay { get; private set; }

    public EaseType easeType { get; private set; } = EaseType.QuadOut;

    public bool ignoreEngineTimeScale { get; private set; }

    /// <summary>The object the tween animates; killing tweens of an object (or disposing it) stops this one.</summary>
    public object? target { get; private set; }

    /// <summary>Seconds run so far, delay included.</summary>
    public float elapsedTime { get; private set; }

    public float normalizedTime => duration > 0 ? Math.Clamp((elapsedTime - delay) / duration, 0f, 1f) : (completed ? 1f : 0f);

    public bool completed { get; private set; }

    internal bool killed { get; private set; }

    public GTweener SetDelay(float seconds)
    {
        delay = MathF.Max(0, seconds);
        return this;
    }

    public GTweener SetEase(EaseType ease)
    {
        easeType = ease;
        return this;
    }

    public GTweener SetIgnoreEngineTimeScale(bool value)
    {
        ignoreEngineTimeScale = value;
        return this;
    }

    public GTweener SetTarget(object? value)
    {
        target = value;
        return this;
    }

    public GTweener OnUpdate(GTweenCallback1 callback)
    {
        _onUpdate = callback;
        return this;
    }

    public GTweener OnComplete(GTweenCallback callback)
    {
        _onComplete0 = callback;
        _onComplete1 = null;
        return this;
    }

    public GTweener OnComplete(GTweenCallback1 callback)
    {
        _onComplete1 = callback;
        _onComplete0 = null;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        killed = true;
        if (complete && !completed) Finish();
    }

    internal void Advance(float seconds)
    {
        if (killed || completed) return;
        elapsedTime += seconds;
        if (elapsedTime < delay) return;
        if (duration <= 0 || elapsedTime - delay >= duration)
        {
            Finish();
            return;
        }
        value.Set(Vector2.Lerp(_start, _end, EaseManager.Evaluate(easeType, normalizedTime)));
        _onUpdate?.Invoke(this);
    }

    private void Finish()
    {
        completed = true;
        value.Set(_end);
        _onUpdate?.Invoke(this);
        _onComplete0?.Invoke();
        _onComplete1?.Invoke(this);
    }
}
