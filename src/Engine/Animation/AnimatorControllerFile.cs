using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads an animator controller asset (".controller"): a JSON object of "parameters", "states" (each with its clip),
/// "defaultState" and "transitions"; the keys are in docs/scene-format.md. A file that does not fit names the asset and
/// the place, as "Animator controller 'dice', fields.transitions[0].to: there is no state 'Rol'."
/// </summary>
internal static class AnimatorControllerFile
{
    private const string MaterialPrefix = "material.";

    public static AnimatorController Read(string name, byte[] bytes)
    {
        var settings = new ControllerSettings();
        using (var document = AssetJson.Parse($"Animator controller '{name}'", bytes))
        {
            // No key of the file takes null, and the records below would take it for a missing list or text.
            RefuseNulls(name, document.RootElement, Root);
            var reader = new SerializedValueReader(SceneManager.AssetResolver, null, (where, problem) => Problem(name, where, problem));
            reader.AssignFields(settings, document.RootElement, Root);
        }
        var states = settings.states.Select((s, i) => ReadState(name, s, $"{Root}.states[{i}]")).ToArray();
        try
        {
            return new AnimatorController(name,
                [.. settings.parameters.Select(p => new AnimatorParameter(p.name, p.type, p.@default))],
                states, settings.defaultState,
                [.. settings.transitions.Select(t => new AnimatorTransition(t.anyState ? null : t.from, t.to,
                    [.. t.conditions.Select(c => new AnimatorCondition(c.parameter, c.mode, c.threshold))],
                    float.IsNaN(t.exitTime) ? null : t.exitTime))]);
        }
        catch (ArgumentException exception)
        {
            // The controller names the place below the root itself.
            throw new InvalidDataException($"Animator controller '{name}', {Root}.{exception.Message}.", exception);
        }
    }

    private const string Root = "fields";

    private static AnimatorState ReadState(string asset, StateSettings state, string where)
    {
        if (string.IsNullOrEmpty(state.name)) throw Problem(asset, $"{where}.name", "a state needs a name");
        var curves = new AnimationCurve[state.clip.curves.Length];
        for (var i = 0; i < curves.Length; i++)
        {
            var curve = state.clip.curves[i];
            var place = $"{where}.clip.curves[{i}]";
            var (property, material, size) = ReadProperty(asset, curve, place);
            var keys = new Keyframe[curve.keys.Length];
            for (var k = 0; k < keys.Length; k++)
            {
                var value = curve.keys[k].value;
                if (value.Length != size)
                    throw Problem(asset, $"{place}.keys[{k}].value", $"{curve.property} takes {size} numbers, not {value.Length}");
                keys[k] = new Keyframe(curve.keys[k].time, ToVector(value));
            }
            try
            {
                curves[i] = new AnimationCurve(curve.path, property, keys, material);
            }
            catch (ArgumentException exception)
            {
                throw new InvalidDataException($"Animator controller '{asset}', {place}.{exception.Message}.", exception);
            }
        }
        return new AnimatorState(state.name, new AnimationClip(state.name, curves, state.clip.loop), state.resetOnEnter);
    }

    // The property's kind, its material name, and how many numbers each key's value has.
    private static (AnimatedProperty Property, string? Material, int Size) ReadProperty(string asset, CurveSettings curve, string where)
    {
        switch (curve.property)
        {
            case "localPosition": return (AnimatedProperty.LocalPosition, null, 3);
            case "localRotation": return (AnimatedProperty.LocalRotation, null, 4);
            case "localEulerAngles": return (AnimatedProperty.LocalEulerAngles, null, 3);
            case "localScale": return (AnimatedProperty.LocalScale, null, 3);
        }
        if (!curve.property.StartsWith(MaterialPrefix, StringComparison.Ordinal) || curve.property.Length == MaterialPrefix.Length)
            throw Problem(asset, $"{where}.property",
                $"'{curve.property}' is not localPosition, localRotation, localEulerAngles, localScale or material.<property>");
        // A material value is a float or a vector (a colour is a vector of r, g, b, a); the first key says which.
        // Without keys the size does not matter: the curve itself refuses to be empty.
        var size = curve.keys.Length > 0 ? curve.keys[0].value.Length : 1;
        if (size is not (1 or 4)) throw Problem(asset, $"{where}.keys[0].value", "a material value takes 1 number (a float) or 4 (a vector or colour)");
        return (size == 1 ? AnimatedProperty.MaterialFloat : AnimatedProperty.MaterialVector, curve.property[MaterialPrefix.Length..], size);
    }

    private static void RefuseNulls(string asset, JsonElement element, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                throw Problem(asset, where, "null is not a value here");
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject()) RefuseNulls(asset, property.Value, $"{where}.{property.Name}");
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray()) RefuseNulls(asset, item, $"{where}[{i++}]");
                break;
        }
    }

    private static Vector4 ToVector(float[] value) => value.Length switch
    {
        1 => new Vector4(value[0], 0, 0, 0),
        3 => new Vector4(value[0], value[1], value[2], 0),
        _ => new Vector4(value[0], value[1], value[2], value[3]),
    };

    private static InvalidDataException Problem(string asset, string where, string problem) =>
        new($"Animator controller '{asset}', {where}: {problem}.");

    // The file's fields, by their names in the file.
#pragma warning disable IDE1006, CA1812, CS0649
    private sealed class ControllerSettings
    {
        public ParameterSettings[] parameters = [];
        public StateSettings[] states = [];
        public string defaultState = "";
        public TransitionSettings[] transitions = [];
    }

    [Serializable]
    private sealed class ParameterSettings
    {
        public string name = "";
        public AnimatorParameterType type;
        public float @default;
    }

    [Serializable]
    private sealed class StateSettings
    {
        public string name = "";
        public ClipSettings clip = new();
        public string[] resetOnEnter = [];
    }

    [Serializable]
    private sealed class ClipSettings
    {
        public bool loop;
        public CurveSettings[] curves = [];
    }

    [Serializable]
    private sealed class CurveSettings
    {
        public string path = "";
        public string property = "";
        public KeySettings[] keys = [];
    }

    [Serializable]
    private sealed class KeySettings
    {
        public float time;
        public float[] value = [];
    }

    [Serializable]
    private sealed class TransitionSettings
    {
        public string from = "";
        public bool anyState;
        public string to = "";
        public ConditionSettings[] conditions = [];

        // No number in a file is NaN: left out, the transition has no exit time.
        public float exitTime = float.NaN;
    }

    [Serializable]
    private sealed class ConditionSettings
    {
        public string parameter = "";
        public AnimatorConditionMode mode;
        public float threshold;
    }
#pragma warning restore IDE1006, CA1812, CS0649
}
