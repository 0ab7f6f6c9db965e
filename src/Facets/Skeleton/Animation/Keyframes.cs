namespace Facets.Skeleton;

/// <summary>
/// Keyframe times (seconds, strictly increasing) with a fixed number of values per keyframe and the curve leading
/// from each keyframe to the next. Evaluation allocates nothing.
/// </summary>
internal sealed class Keyframes
{
    private readonly float[] _times;
    private readonly KeyframeCurve[] _curves;
    private readonly float[] _values;

    /// <summary><paramref name="values"/> holds <paramref name="valuesPerKey"/> entries for each keyframe, in order.</summary>
    public Keyframes(float[] times, KeyframeCurve[] curves, float[] values, int valuesPerKey)
    {
        _times = times;
        _curves = curves;
        _values = values;
        ValuesPerKey = valuesPerKey;
    }

    public int ValuesPerKey { get; }

    public float LastTime => _times[^1];

    /// <summary>Writes the values at <paramref name="time"/>; before the first keyframe the first values hold, after the last the last.</summary>
    public void Evaluate(float time, Span<float> result)
    {
        var stride = ValuesPerKey;
        if (time <= _times[0])
        {
            _values.AsSpan(0, stride).CopyTo(result);
            return;
        }
        if (time >= _times[^1])
        {
            _values.AsSpan(_values.Length - stride, stride).CopyTo(result);
            return;
        }
        var index = Array.BinarySearch(_times, time);
        // An exact hit is the start of its segment; otherwise the complement points one past the segment's start.
        var key = index >= 0 ? index : ~index - 1;
        var percent = Ease(_curves[key], (time - _times[key]) / (_times[key + 1] - _times[key]));
        for (var i = 0; i < stride; i++)
        {
            var from = _values[key * stride + i];
            var to = _values[(key + 1) * stride + i];
            result[i] = from + (to - from) * percent;
        }
    }

    private static float Ease(KeyframeCurve curve, float percent) => curve switch
    {
        KeyframeCurve.Stepped => 0,
        KeyframeCurve.Smooth => percent * percent * (3 - 2 * percent),
        _ => percent,
    };
}
