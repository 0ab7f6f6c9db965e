using System.Numerics;

namespace Engine;

/// <summary>
/// Keyframed values of one property of one object, interpolated linearly between keys and held before the first and
/// after the last. <see cref="Path"/> names the object below the animator's, as "Body/Lid" ("" is the animator's own).
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <param name="path">The object, by names below the animator's object.</param>
    /// <param name="property">What the values drive.</param>
    /// <param name="keys">At least one key, times finite, not negative and increasing.</param>
    /// <param name="materialProperty">The property name ("_Color") for a material curve; null otherwise.</param>
    /// <exception cref="ArgumentException">The keys or the property do not fit; the message names the place, as "keys[1].time".</exception>
    public AnimationCurve(string path, AnimatedProperty property, IReadOnlyList<Keyframe> keys, string? materialProperty = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        var isMaterial = property is AnimatedProperty.MaterialFloat or AnimatedProperty.MaterialVector;
        if (isMaterial && string.IsNullOrEmpty(materialProperty))
            throw new ArgumentException($"materialProperty: a {property} curve needs the material property's name");
        if (!isMaterial && materialProperty is not null)
            throw new ArgumentException($"materialProperty: a {property} curve has no material property");
        if (keys.Count == 0) throw new ArgumentException("keys: a curve needs at least one key");
        _keys = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (!float.IsFinite(key.Time) || key.Time < 0)
                throw new ArgumentException($"keys[{i}].time: {key.Time} is not a finite time from 0 on");
            if (i > 0 && key.Time <= _keys[i - 1].Time)
                throw new ArgumentException($"keys[{i}].time: {key.Time} does not come after {_keys[i - 1].Time}");
            if (!float.IsFinite(key.Value.X + key.Value.Y + key.Value.Z + key.Value.W))
                throw new ArgumentException($"keys[{i}].value: the value is not finite");
            _keys[i] = property == AnimatedProperty.LocalRotation ? key with { Value = UnitQuaternion(key.Value, i) } : key;
        }
        Path = path;
        Property = property;
        MaterialProperty = materialProperty;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public string? MaterialProperty { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The time of the last key.</summary>
    public float Duration => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector4 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        var next = 1;
        while (_keys[next].Time < time) next++;
        var (from, to) = (_keys[next - 1], _keys[next]);
        var t = (time - from.Time) / (to.Time - from.Time);
        if (Property != AnimatedProperty.LocalRotation) return Vector4.Lerp(from.Value, to.Value, t);
        var q = Quaternion.Slerp(AsQuaternion(from.Value), AsQuaternion(to.Value), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector4 UnitQuaternion(Vector4 value, int index)
    {
        var length = value.Length();
        if (length < 1e-6f) throw new ArgumentException($"keys[{index}].value: a rotation of length 0 is no rotation");
        return value / length;
    }
}
