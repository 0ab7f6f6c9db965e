using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds the objects of a scene file (format: docs/scene-format.md) into a scene. Objects are created first
/// and their fields assigned second, so references may point forward; the callers run the creation callbacks.
/// </summary>
internal sealed class SceneReader
{
    private readonly string _sceneName;
    private readonly Scene _scene;
    private readonly Func<string, Type, EngineObject?> _assets;
    private readonly Dictionary<long, SceneObject> _byId = [];
    private readonly List<(Component Component, JsonElement Fields, string Where)> _pendingFields = [];

    private SceneReader(string sceneName, Scene scene, Func<string, Type, EngineObject?> assets)
    {
        _sceneName = sceneName;
        _scene = scene;
        _assets = assets;
    }

    /// <summary>Parses scene text; may run on any thread.</summary>
    public static JsonDocument Parse(string sceneName, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new SceneFormatException(
                $"Scene '{sceneName}' is not valid JSON (line {exception.LineNumber + 1}, byte {exception.BytePositionInLine + 1}): {exception.Message}",
                exception);
        }
    }

    /// <summary>Creates the scene's root objects in <paramref name="scene"/>; call with the lifecycle suspended.</summary>
    public static List<SceneObject> Build(string sceneName, JsonDocument document, Scene scene, Func<string, Type, EngineObject?> assets)
    {
        var reader = new SceneReader(sceneName, scene, assets);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException($"Scene '{sceneName}' must be an object with an \"objects\" array.");
        var roots = new List<SceneObject>();
        var index = 0;
        foreach (var element in objects.EnumerateArray())
        {
            roots.Add(reader.CreateObject(element, null, $"objects[{index++}]"));
        }
        foreach (var (component, fields, where) in reader._pendingFields) reader.AssignFields(component, fields, where);
        return roots;
    }

    private SceneObject CreateObject(JsonElement element, Transform? parent, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, "an object must be a JSON object");
        var sceneObject = new SceneObject(GetString(element, "name", where) ?? "New Object");
        // Straight into the new scene, so that a failure part-way leaves nothing behind in the others.
        SceneManager.MoveRoot(sceneObject, _scene);
        if (GetString(element, "tag", where) is { } tag) sceneObject.Tag = tag;
        if (element.TryGetProperty("layer", out var layer)) sceneObject.Layer = (int)ReadNumber(layer, typeof(int), where + ".layer");
        if (element.TryGetProperty("id", out var id))
        {
            var key = (long)ReadNumber(id, typeof(long), where + ".id");
            if (!_byId.TryAdd(key, sceneObject)) throw Error(where + ".id", $"id {key} is used twice");
        }
        if (parent is not null) sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        ReadTransform(element, sceneObject.Transform, where);
        if (element.TryGetProperty("active", out var active) && !ReadBool(active, where + ".active")) sceneObject.SetActive(false);

        if (element.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var componentElement in EnumerateArray(components, where + ".components"))
                AddComponent(sceneObject, componentElement, $"{where}.components[{i++}]");
        }
        if (element.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in EnumerateArray(children, where + ".children"))
                CreateObject(child, sceneObject.Transform, $"{where}.children[{i++}]");
        }
        return sceneObject;
    }

    private void AddComponent(SceneObject sceneObject, JsonElement element, string where)
    {
        var typeName = GetString(element, "type", where) ?? throw Error(where, "a component needs a \"type\"");
        var type = ComponentTypes.Resolve(typeName);
        if (type is null)
        {
            // A scene may outlive a component type; the rest of it still loads, as with a missing script.
            EngineLog.LogWarning($"Scene '{_sceneName}': {where} names the unknown component type '{typeName}'; it is skipped.");
            return;
        }
        var component = sceneObject.AddComponent(type);
        if (component is Behaviour behaviour && element.TryGetProperty("enabled", out var enabled))
            behaviour.Enabled = ReadBool(enabled, where + ".enabled");
        if (element.TryGetProperty("fields", out var fields)) _pendingFields.Add((component, fields, where + ".fields"));
    }

    private void AssignFields(object target, JsonElement fields, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Error(where, "fields must be a JSON object");
        var known = SerializedFields.For(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            // Unknown names are fields that were renamed or removed since the scene was saved.
            var field = Array.Find(known, f => f.Name == property.Name);
            if (field is not null) field.SetValue(target, ReadValue(property.Value, field.FieldType, $"{where}.{property.Name}"));
        }
    }

    private object? ReadValue(JsonElement element, Type type, string where)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? throw Error(where, $"null is not a {type.Name}") : null;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return element.ValueKind == JsonValueKind.String ? element.GetString() : throw Error(where, "expected a text");
        if (type == typeof(bool)) return ReadBool(element, where);
        if (type.IsEnum) return ReadEnum(element, type, where);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(element, type, where);
        if (type == typeof(Vector2)) return ReadVector(element, 2, where) is var v2 ? new Vector2(v2[0], v2[1]) : default;
        if (type == typeof(Vector3)) return ReadVector(element, 3, where) is var v3 ? new Vector3(v3[0], v3[1], v3[2]) : default;
        if (type == typeof(Vector4)) return ReadVector(element, 4, where) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : default;
        if (type == typeof(Quaternion)) return ReadVector(element, 4, where) is var q ? new Quaternion(q[0], q[1], q[2], q[3]) : default;
        if (type == typeof(Color)) return ReadColor(element, where);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(element, type, where);
        if (SerializedFields.ElementType(type) is { } elementType)
        {
            var items = new List<object?>();
            var i = 0;
            foreach (var item in EnumerateArray(element, where)) items.Add(ReadValue(item, elementType, $"{where}[{i++}]"));
            return SerializedFields.MakeCollection(type, elementType, items);
        }
        if (!SerializedFields.IsSerializable(type)) throw Error(where, $"{type.FullName} is not a serialisable type");
        var record = Activator.CreateInstance(type) ?? throw Error(where, $"{type.FullName} cannot be created");
        AssignFields(record, element, where);
        return record;
    }

    private EngineObject? ReadReference(JsonElement element, Type type, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, "a reference must be {\"$ref\": id} or {\"$asset\": path}");
        if (element.TryGetProperty("$asset", out var asset))
        {
            var path = asset.GetString() ?? throw Error(where, "$asset must be a text");
            return _assets(path, type) ?? throw Error(where, $"asset '{path}' of type {type.Name} was not found");
        }
        if (!element.TryGetProperty("$ref", out var reference)) throw Error(where, "a reference needs \"$ref\" or \"$asset\"");
        var id = (long)ReadNumber(reference, typeof(long), where);
        if (!_byId.TryGetValue(id, out var target)) throw Error(where, $"no object has id {id}");
        if (type.IsAssignableFrom(typeof(SceneObject))) return target;
        return target.GetComponent(type) ?? throw Error(where, $"object {id} ({target.Name}) has no {type.Name}");
    }

    private void ReadTransform(JsonElement element, Transform transform, string where)
    {
        if (element.TryGetProperty("position", out var p)) transform.LocalPosition = (Vector3)ReadValue(p, typeof(Vector3), where + ".position")!;
        if (element.TryGetProperty("rotation", out var r)) transform.LocalRotation = (Quaternion)ReadValue(r, typeof(Quaternion), where + ".rotation")!;
        if (element.TryGetProperty("scale", out var s)) transform.LocalScale = (Vector3)ReadValue(s, typeof(Vector3), where + ".scale")!;
    }

    private float[] ReadVector(JsonElement element, int length, string where)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != length)
            throw Error(where, $"expected an array of {length} numbers");
        return [.. element.EnumerateArray().Select((e, i) => (float)ReadNumber(e, typeof(float), $"{where}[{i}]"))];
    }

    private object ReadNumber(JsonElement element, Type type, string where)
    {
        if (element.ValueKind != JsonValueKind.Number) throw Error(where, $"expected a number, found {element.ValueKind}");
        try
        {
            if (type == typeof(float)) return element.GetSingle();
            if (type == typeof(double)) return element.GetDouble();
            if (type == typeof(decimal)) return element.GetDecimal();
            if (type == typeof(char)) return (char)element.GetUInt16();
            return Convert.ChangeType(element.GetDecimal(), type, CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is FormatException or OverflowException or InvalidCastException)
        {
            throw Error(where, $"{element.GetRawText()} is not a valid {type.Name}");
        }
    }

    private Color ReadColor(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.String) throw Error(where, "a colour must be a text \"#RRGGBB\" or \"#RRGGBBAA\"");
        try
        {
            return Color.FromHex(element.GetString()!);
        }
        catch (FormatException exception)
        {
            throw Error(where, exception.Message.TrimEnd('.'));
        }
    }

    private object ReadEnum(JsonElement element, Type type, string where)
    {
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), out var named)) return named!;
        if (element.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, ReadNumber(element, Enum.GetUnderlyingType(type), where));
        throw Error(where, $"{element.GetRawText()} is not a {type.Name}");
    }

    private bool ReadBool(JsonElement element, string where) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(where, "expected true or false"),
    };

    private string? GetString(JsonElement element, string name, string where)
    {
        if (!element.TryGetProperty(name, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error($"{where}.{name}", "expected a text");
    }

    private JsonElement.ArrayEnumerator EnumerateArray(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw Error(where, "expected an array");

    private SceneFormatException Error(string where, string problem) => new($"Scene '{_sceneName}', {where}: {problem}.");
}
