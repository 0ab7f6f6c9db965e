using System.Globalization;

namespace Facets;

/// <summary>
/// A bar (child "bar", its width follows the value) with an optional title (child "title") between
/// <see cref="min"/> and <see cref="max"/>. Values can be tweened. Main thread only.
/// </summary>
public sealed class GProgressBar : GComponent
{
    private const double DefaultMax = 100;
    private const double PercentFactor = 100;

    private GObject? _bar;
    private GObject? _titleObject;
    private float _barFullWidth;
    private double _value;
    private double _max = DefaultMax;
    private double _min;
    private ProgressTitleType _titleType;
    private GTweener? _valueTween;

    public double min { get => _min; set { _min = value; Update(_value); } }

    public double max { get => _max; set { _max = value; Update(_value); } }

    public ProgressTitleType titleType { get => _titleType; set { _titleType = value; Update(_value); } }

    /// <summary>The value; setting it stops a running value tween.</summary>
    public double value
    {
        get => _value;
        set
        {
            _valueTween?.Kill();
            _valueTween = null;
            _value = value;
            Update(value);
        }
    }

    /// <summary>Tweens the value from where it is to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public GTweener TweenValue(double target, float duration)
    {
        _valueTween?.Kill();
        var from = _value;
        _value = target;
        _valueTween = GTween.To((float)from, (float)target, duration).SetTarget(this)// The last step shows the exact target, not its single-precision neighbour.
            .OnUpdate(t => Update(t.completed ? target : t.value.x));
        return _valueTween;
    }

    /// <summary>Shows <paramref name="shown"/> on the bar and title without changing <see cref="value"/>.</summary>
    public void Update(double shown)
    {
        var range = _max - _min;
        var percent = range > 0 ? Math.Clamp((shown - _min) / range, 0, 1) : 0;
        if (_bar is not null) _bar.width = (float)(_barFullWidth * percent);
        if (_titleObject is null) return;
        _titleObject.text = _titleType switch
        {
            ProgressTitleType.Percent => ((int)Math.Floor(percent * PercentFactor)).ToString(CultureInfo.InvariantCulture) + "%",
            ProgressTitleType.ValueAndMax => $"{Math.Round(shown).ToString(CultureInfo.InvariantCulture)}/{Math.Round(_max).ToString(CultureInfo.InvariantCulture)}",
            ProgressTitleType.Value => Math.Round(shown).ToString(CultureInfo.InvariantCulture),
            _ => Math.Round(_max).ToString(CultureInfo.InvariantCulture),
        };
    }

    public override void ConstructExtension(ByteBuffer buffer)
    {
        _bar = GetChild("bar");
        _titleObject = GetChild("title");
        _barFullWidth = _bar?.width ?? 0;
        var p = PropertyBlock.Read(buffer, buffer.position);
        _titleType = p.GetEnum("titleType", _titleType);
        _min = p.GetFloat("min", (float)_min);
        _max = p.GetFloat("max", (float)_max);
        _value = p.GetFloat("value", (float)_value);
        Update(_value);
    }
}
