using System.Text.Json;

namespace Engine;

/// <summary>
/// A mixer: a tree of groups with volumes in decibels, and exposed parameters that each drive one group's volume.
/// Main thread only. Described in JSON:
/// <code>
/// {
///   "master": { "name": "Master", "volume": 0, "groups": [
///     { "name": "BackgroundMusic", "volume": -6, "groups": [] },
///     { "name": "Effects" }
///   ] },
///   "exposed": [ { "name": "BackgroundEffectVolume", "group": "Master/BackgroundMusic" } ]
/// }
/// </code>
/// "master" is the one root group. A group has a "name" (not empty, no '/', unique among its siblings), an optional
/// "volume" in dB from -80 (silent) to 20, default 0, and optional child "groups". "exposed" is optional; each
/// entry names a parameter (unique) and the full path of the group whose volume it sets.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groupsInTreeOrder = [];

    private AudioMixer(string name) => Name = name;

    /// <summary>The root group.</summary>
    public AudioMixerGroup Master { get; private set; } = null!;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Reads a mixer description (format above); errors are <see cref="InvalidDataException"/> naming the mixer, the field and the value.</summary>
    public static AudioMixer FromJson(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        var mixer = new AudioMixer(name);
        JsonDocument document;
        try
        {
            // Files decoded without BOM handling keep the mark, which the parser rejects.
            document = JsonDocument.Parse(json.TrimStart('\uFEFF'));
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"Audio mixer '{name}': not valid JSON ({error.Message})", error);
        }
        using (document)
        {
            var root = document.RootElement;
            if (JsonTextCheck.FindUnreadable(root) is { } problem) throw mixer.Error(problem + ".");
            if (root.ValueKind != JsonValueKind.Object) throw mixer.Error("the description must be a JSON object.");
            if (!root.TryGetProperty("master", out var master)) throw mixer.Error("field 'master' is missing.");
            mixer.Master = mixer.ReadGroup(master, parent: null, "master");
            if (root.TryGetProperty("exposed", out var parameters)) mixer.ReadExposed(parameters);
        }
        return mixer;
    }

    /// <summary>
    /// The groups whose path contains <paramref name="subPath"/> as whole names ("BackgroundMusic",
    /// "Master/BackgroundMusic"), in tree order, so a matched group comes before its descendants. Names are case-sensitive.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var wanted = subPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return _groupsInTreeOrder.Where(group => ContainsRun(group.Path.Split('/'), wanted)).ToArray();
    }

    /// <summary>Sets an exposed parameter in dB (clamped to -80..20); false when no parameter has that name.</summary>
    public bool SetFloat(string exposedName, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Audio mixer '{Name}': '{exposedName}' needs a finite value.");
        if (!_exposed.TryGetValue(exposedName, out var group)) return false;
        group.ExposedVolume = Decibels.Clamp(value);
        return true;
    }

    /// <summary>Reads an exposed parameter's current value in dB; false when no parameter has that name.</summary>
    public bool GetFloat(string exposedName, out float value)
    {
        value = 0f;
        if (!_exposed.TryGetValue(exposedName, out var group)) return false;
        value = group.Volume;
        return true;
    }

    /// <summary>Returns the parameter's group to its described volume; false when no parameter has that name.</summary>
    public bool ClearFloat(string exposedName)
    {
        if (!_exposed.TryGetValue(exposedName, out var group)) return false;
        group.ExposedVolume = null;
        return true;
    }

    private AudioMixerGroup ReadGroup(JsonElement element, AudioMixerGroup? parent, string field)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error($"'{field}' must be an object.");
        if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw Error($"'{field}.name' must be a string.");
        var groupName = nameElement.GetString()!;
        if (groupName.Length == 0 || groupName.Contains('/'))
            throw Error($"'{field}.name' value \"{groupName}\" must be non-empty and without '/'.");
        if (parent?.Groups.Any(sibling => sibling.Name == groupName) == true)
            throw Error($"'{field}.name' value \"{groupName}\" is already used in group '{parent.Path}'.");

        var group = new AudioMixerGroup(this, parent, groupName, ReadVolume(element, field));
        _groupsInTreeOrder.Add(group);
        if (element.TryGetProperty("groups", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Error($"'{field}.groups' must be an array.");
            var index = 0;
            foreach (var child in children.EnumerateArray()) ReadGroup(child, group, $"{field}.groups[{index++}]");
        }
        return group;
    }

    private float ReadVolume(JsonElement group, string field)
    {
        if (!group.TryGetProperty("volume", out var volume)) return 0f;
        if (volume.ValueKind != JsonValueKind.Number || !volume.TryGetSingle(out var decibels) ||
            !float.IsFinite(decibels) || decibels > Decibels.Max)
            throw Error($"'{field}.volume' value {volume.GetRawText()} must be a number of dB up to {Decibels.Max}.");
        return Decibels.Clamp(decibels);
    }

    private void ReadExposed(JsonElement parameters)
    {
        if (parameters.ValueKind != JsonValueKind.Array) throw Error("'exposed' must be an array.");
        var index = 0;
        foreach (var parameter in parameters.EnumerateArray())
        {
            var field = $"exposed[{index++}]";
            var parameterName = ReadString(parameter, field, "name");
            var groupPath = ReadString(parameter, field, "group");
            var group = _groupsInTreeOrder.FirstOrDefault(g => g.Path == groupPath)
                ?? throw Error($"'{field}.group' value \"{groupPath}\" is not the path of a group.");
            if (!_exposed.TryAdd(parameterName, group))
                throw Error($"'{field}.name' value \"{parameterName}\" is exposed twice.");
        }
    }

    private string ReadString(JsonElement element, string field, string property)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(property, out var value) ||
            value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
            throw Error($"'{field}.{property}' must be a non-empty string.");
        return value.GetString()!;
    }

    private static bool ContainsRun(string[] path, string[] run)
    {
        if (run.Length == 0) return false;
        for (var start = 0; start + run.Length <= path.Length; start++)
            if (path.AsSpan(start, run.Length).SequenceEqual(run)) return true;
        return false;
    }

    private InvalidDataException Error(string problem) => new($"Audio mixer '{Name}': {problem}");
}
