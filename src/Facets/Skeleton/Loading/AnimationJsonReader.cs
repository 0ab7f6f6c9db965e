/*
 * Turns the "animations" object into a list of animations, each with its timelines and time-sorted
 * events. Bones and slots must have been read before, because timelines refer to them by index and
 * unknown names are errors. The rotate, translate, scale and colour timelines all pass through
 * ReadKeyframes, which checks the times and packs the values, while a small callback reads the
 * fields particular to each kind. Each object is checked for unknown fields once its reads are
 * done.
 */
namespace Facets.Skeleton;

/// <summary>Reads the named animations: bone timelines (rotate, translate, scale), slot colour timelines and events.</summary>
internal static class AnimationJsonReader
{
    private const int ColorChannels = 4;

    public static List<Animation> Read(JsonFields root, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots)
    {
        var animations = new List<Animation>();
        // A skeleton without animations is valid and gives an empty list.
        if (root.OptionalObject("animations") is not { } animationsFields) return animations;
        foreach (var property in animationsFields.Properties())
        {
            // JSON lets a name stand twice; the animations are found by name.
            if (animations.Any(a => a.Name == property.Name))
                throw animationsFields.Error(animationsFields.FieldPath(property.Name), $"another animation is already named \"{property.Name}\"");
            var fields = animationsFields.Object(property.Name);
            var timelines = new List<Timeline>();
            if (fields.OptionalObject("bones") is { } bonesFields) ReadBoneTimelines(bonesFields, bones, timelines);
            if (fields.OptionalObject("slots") is { } slotsFields) ReadSlotTimelines(slotsFields, slots, timelines);
            var events = ReadEvents(fields);
            // Must follow the bones, slots and events reads, since a field counts as known only
            // after it has been asked for.
            fields.EnsureNoOtherFields();
            animations.Add(new Animation(property.Name, timelines, events));
        }
        animationsFields.EnsureNoOtherFields();
        return animations;
    }

    private static void ReadBoneTimelines(JsonFields bonesFields, IReadOnlyList<BoneData> bones, List<Timeline> timelines)
    {
        foreach (var property in bonesFields.Properties())
        {
            var bone = bones.FirstOrDefault(b => b.Name == property.Name)
                ?? throw bonesFields.Error(bonesFields.FieldPath(property.Name), $"no bone is named \"{property.Name}\"");
            var fields = bonesFields.Object(property.Name);
            // A null result means the bone has no such timeline, so none is added. "angle" has no
            // fallback and must stand in each rotate key.
            if (ReadKeyframes(fields, "rotate", 1, (key, values) => values[0] = key.Number("angle")) is { } rotate)
            {
                timelines.Add(new RotateTimeline(bone.Index, rotate));
            }
            if (ReadKeyframes(fields, "translate", 2, (key, values) => (values[0], values[1]) = (key.Number("x", 0), key.Number("y", 0))) is { } translate)
            {
                timelines.Add(new TranslateTimeline(bone.Index, translate));
            }
            // A missing axis falls back to 1 here but to 0 for translate, so a key with only "x":
            // 2 scales by (2, 1).
            if (ReadKeyframes(fields, "scale", 2, (key, values) => (values[0], values[1]) = (key.Number("x", 1), key.Number("y", 1))) is { } scale)
            {
                timelines.Add(new ScaleTimeline(bone.Index, scale));
            }
            fields.EnsureNoOtherFields();
        }
    }

    private static void ReadSlotTimelines(JsonFields slotsFields, IReadOnlyList<SlotData> slots, List<Timeline> timelines)
    {
        foreach (var property in slotsFields.Properties())
        {
            var slot = slots.FirstOrDefault(s => s.Name == property.Name)
                ?? throw slotsFields.Error(slotsFields.FieldPath(property.Name), $"no slot is named \"{property.Name}\"");
            var fields = slotsFields.Object(property.Name);
            // The callback fills as many values as ColorChannels says; the two must change
            // together.
            var color = ReadKeyframes(fields, "color", ColorChannels, (key, values) =>
            {
                var rgba = key.Color("color");
                (values[0], values[1], values[2], values[3]) = (rgba.X, rgba.Y, rgba.Z, rgba.W);
            });
            if (color is not null) timelines.Add(new ColorTimeline(slot.Index, color));
            fields.EnsureNoOtherFields();
        }
    }

    /// <summary>The keyframes of one timeline, or null when the timeline is absent; times must rise strictly.</summary>
    private static Keyframes? ReadKeyframes(JsonFields fields, string name, int valuesPerKey, Action<JsonFields, float[]> readValues)
    {
        // Tells an absent timeline, which is allowed, from an empty array, which is an error
        // below; Objects alone would return an empty list for both if the field were optional.
        if (fields.Optional(name, System.Text.Json.JsonValueKind.Array) is null) return null;
        var keys = fields.Objects(name, required: true);
        if (keys.Count == 0) throw fields.Error(fields.FieldPath(name), "needs at least one keyframe");
        var times = new float[keys.Count];
        var curves = new KeyframeCurve[keys.Count];
        // All keys lie in one flat array: with two values per key, key 3 occupies elements 6 and
        // 7.
        var values = new float[keys.Count * valuesPerKey];
        // One buffer serves every key, so readValues must set each element, or the previous key's
        // value would carry over.
        var keyValues = new float[valuesPerKey];
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            times[i] = key.NotNegative("time");
            // Equal times are refused too: 0, 0.5, 0.5 fails at the third key. The first key may
            // start later than 0.
            if (i > 0 && times[i] <= times[i - 1])
            {
                throw key.Error(key.FieldPath("time"), $"{JsonFields.Format(times[i])} is not after the previous keyframe's {JsonFields.Format(times[i - 1])}: keyframes must be in time order");
            }
            curves[i] = ReadCurve(key);
            readValues(key, keyValues);
            keyValues.CopyTo(values, i * valuesPerKey);
            key.EnsureNoOtherFields();
        }
        return new Keyframes(times, curves, values, valuesPerKey);
    }

    /// <summary>
    /// A key without "curve" is linear; names are matched case-sensitively.
    /// </summary>
    private static KeyframeCurve ReadCurve(JsonFields key) => key.OptionalString("curve") switch
    {
        null or "linear" => KeyframeCurve.Linear,
        "stepped" => KeyframeCurve.Stepped,
        "smooth" => KeyframeCurve.Smooth,
        var other => throw key.Error(key.FieldPath("curve"), $"\"{other}\" is not a curve (linear, stepped, smooth)"),
    };

    /// <summary>
    /// Unlike keyframes, events may stand in any order and share a time. Only name and time are
    /// required; the payload falls back to 0, 0 and an empty string.
    /// </summary>
    private static List<AnimationEvent> ReadEvents(JsonFields fields)
    {
        var events = new List<AnimationEvent>();
        foreach (var key in fields.Objects("events", required: false))
        {
            events.Add(new AnimationEvent(key.String("name"), key.NotNegative("time"), key.Integer("int", 0), key.Number("float", 0), key.OptionalString("string") ?? ""));
            key.EnsureNoOtherFields();
        }
        // Stable, so events at the same time keep their file order.
        return [.. events.OrderBy(e => e.Time)];
    }
}
