using System.Numerics;
using System.Xml.Linq;

namespace Facets;

/// <summary>
/// A named animation of a component's children: keyframes of position, size, scale, alpha, rotation and visibility.
/// It plays a number of times at a speed factor, with engine time or real time, then calls back. Main thread only.
/// </summary>
public sealed class Transition
{
    private readonly List<TransitionItem> _items;
    private readonly Dictionary<string, TransitionHook> _hooks = [];
    private PlayCompleteCallback? _onComplete;
    private int _timesLeft;
    private float _delay;
    private float _elapsed;
    private float _lastTime;

    private Transition(string name, GComponent owner, List<TransitionItem> items)
    {
        this.name = name;
        this.owner = owner;
        this._items = items;
        totalDuration = items.Count == 0 ? 0 : items.Max(i => i.End);
    }

    public string name { get; }

    public GComponent owner { get; }

    /// <summary>Length of one play in authored seconds.</summary>
    public float totalDuration { get; }

    public bool playing { get; private set; }

    /// <summary>Speed factor: 2 plays twice as fast.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>When true the transition runs on real time, so an engine time scale of 0 does not stop it.</summary>
    public bool ignoreEngineTimeScale { get; set; }

    /// <summary>Asks for the animated objects to be drawn afresh every frame; the stage always redraws, so this holds by itself.</summary>
    public bool invalidateBatchingEveryFrame { get; set; }

    public void Play() => Play(1, 0, null);

    public void Play(PlayCompleteCallback? callback) => Play(1, 0, callback);

    /// <summary>Plays <paramref name="times"/> times (-1 for ever) after <paramref name="delaySeconds"/>; a running play restarts.</summary>
    public void Play(int times, float delaySeconds, PlayCompleteCallback? callback)
    {
        if (times == 0) throw new ArgumentOutOfRangeException(nameof(times), times, "A transition plays at least once (or -1 for ever).");
        _timesLeft = times;
        _delay = MathF.Max(0, delaySeconds);
        _onComplete = callback;
        _elapsed = 0;
        _lastTime = -1;
        playing = true;
        TransitionManager.Add(this);
        if (_delay == 0) ApplyUpTo(0);
    }

    /// <summary>Stops playing; <paramref name="setToComplete"/> puts every target at its end, <paramref name="processCallback"/> runs the completion callback.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!playing) return;
        playing = false;
        TransitionManager.Remove(this);
        if (setToComplete) ApplyUpTo(totalDuration);
        var callback = _onComplete;
        _onComplete = null;
        if (processCallback) callback?.Invoke();
    }

    /// <summary>Calls <paramref name="callback"/> whenever the play passes the keyframe labelled <paramref name="label"/>.</summary>
    public void SetHook(string label, TransitionHook? callback)
    {
        if (!_items.Exists(i => i.Label == label)) throw new ArgumentException($"Transition \"{name}\" has no keyframe labelled \"{label}\".", nameof(label));
        if (callback is null) _hooks.Remove(label);
        else _hooks[label] = callback;
    }

    internal void Advance(float scaledSeconds, float realSeconds)
    {
        if (!playing) return;
        if (owner.isDisposed)
        {
            Stop(setToComplete: false);
            return;
        }
        _elapsed += (ignoreEngineTimeScale ? realSeconds : scaledSeconds) * timeScale;
        if (_elapsed < _delay) return;
        var t = _elapsed - _delay;
        while (t >= totalDuration)
        {
            ApplyUpTo(totalDuration);
            if (_timesLeft > 0 && --_timesLeft == 0)
            {
                playing = false;
                TransitionManager.Remove(this);
                var callback = _onComplete;
                _onComplete = null;
                callback?.Invoke();
                return;
            }
            if (totalDuration <= 0) return;
            t -= totalDuration;
            _elapsed -= totalDuration;
            _lastTime = -1;
        }
        ApplyUpTo(t);
    }

    internal static Transition FromXml(XElement element, GComponent owner, string source)
    {
        var buffer = new ByteBuffer();
        var transitionName = (string?)element.Attribute("name") ?? throw new PackageFormatException($"{source}: a transition has no name.");
        var itemSource = $"{source}, transition \"{transitionName}\"";
        var list = new List<TransitionItem>();
        foreach (var itemElement in element.Elements("item"))
        {
            var p = PropertyBlock.Read(buffer, PropertyBlock.Write(buffer, itemSource, PackageXml.EffectiveAttributes(itemElement)));
            var targetName = p.GetString("target", "");
            var target = targetName.Length == 0 ? owner
                : owner.GetChild(targetName) ?? throw new PackageFormatException($"{itemSource}: target \"{targetName}\" is not a child of the component.");
            var type = p.GetEnum("type", TransitionActionType.XY);
            var single = type is TransitionActionType.Alpha or TransitionActionType.Rotation or TransitionActionType.Visible;
            Vector2 Read(string attribute) => type == TransitionActionType.Visible
                ? new Vector2(p.GetBool(attribute, true) ? 1 : 0, 0)
                : single ? new Vector2(p.GetFloat(attribute, 0), 0) : p.GetVector2(attribute, Vector2.Zero);
            var to = p.Has("value") ? Read("value") : Read("to");
            var from = p.Has("from") ? Read("from") : to;
            var duration = type == TransitionActionType.Visible ? 0 : p.GetFloat("duration", 0);
            if (duration < 0) throw new PackageFormatException($"{itemSource}: duration {duration} is negative.");
            list.Add(new TransitionItem(target, type, p.GetFloat("time", 0), duration, from, to, p.GetEnum("ease", EaseType.QuadOut), p.GetString("label")));
        }
        // Stable, so that of two keyframes at one moment the later-authored one wins.
        return new Transition(transitionName, owner, [.. list.OrderBy(i => i.Time)]);
    }

    private void ApplyUpTo(float t)
    {
        foreach (var item in _items)
        {
            item.Apply(t);
            if (item.Label is { } label && item.Time > _lastTime && item.Time <= t && _hooks.TryGetValue(label, out var hook)) hook();
        }
        _lastTime = t;
    }
}
