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
    private readonly SerializedValueReader _values;
    private readonly Dictionary<long, SceneObject> _byId = [];
    private readonly List<(Component Component, JsonElement Fields, string Where)> _pendingFields = [];

    private SceneReader(string sceneName, Scene scene, Func<string, Type, EngineObject?> assets)
    {
        _sceneName = sceneName;
        _scene = scene;
        _values = new SerializedValueReader(assets, ResolveReference, (where, problem) => Error(where, problem));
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
        foreach (var (component, fields, where) in reader._pendingFields) reader._values.AssignFields(component, fields, where);
        return roots;
    }

    private SceneObject CreateObject(JsonElement element, Transform? parent, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, "an object must be a JSON object");
        var sceneObject = new SceneObject(_values.GetString(element, "name", where) ?? "New Object");
        // Straight into the new scene, so that a failure part-way leaves nothing behind in the others.
        SceneManager.MoveRoot(sceneObject, _scene);
        if (_values.GetString(element, "tag", where) is { } tag) sceneObject.Tag = tag;
        if (element.TryGetProperty("layer", out var layer)) sceneObject.Layer = (int)_values.ReadNumber(layer, typeof(int), where + ".layer");
        if (element.TryGetProperty("id", out var id))
        {
            var key = (long)_values.ReadNumber(id, typeof(long), where + ".id");
            if (!_byId.TryAdd(key, sceneObject)) throw Error(where + ".id", $"id {key} is used twice");
        }
        if (parent is not null) sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        ReadTransform(element, sceneObject.Transform, where);
        if (element.TryGetProperty("active", out var active) && !_values.ReadBool(active, where + ".active")) sceneObject.SetActive(false);

        if (element.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var componentElement in _values.EnumerateArray(components, where + ".components"))
                AddComponent(sceneObject, componentElement, $"{where}.components[{i++}]");
        }
        if (element.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in _values.EnumerateArray(children, where + ".children"))
                CreateObject(child, sceneObject.Transform, $"{where}.children[{i++}]");
        }
        return sceneObject;
    }

    private void AddComponent(SceneObject sceneObject, JsonElement element, string where)
    {
        var typeName = _values.GetString(element, "type", where) ?? throw Error(where, "a component needs a \"type\"");
        var type = ComponentTypes.Resolve(typeName);
        if (type is null)
        {
            // A scene may outlive a component type; the rest of it still loads, as with a missing script.
            EngineLog.LogWarning($"Scene '{_sceneName}': {where} names the unknown component type '{typeName}'; it is skipped.");
            return;
        }
        var component = sceneObject.AddComponent(type);
        if (component is Behaviour behaviour && element.TryGetProperty("enabled", out var enabled))
            behaviour.Enabled = _values.ReadBool(enabled, where + ".enabled");
        if (element.TryGetProperty("fields", out var fields)) _pendingFields.Add((component, fields, where + ".fields"));
    }

    private void ReadTransform(JsonElement element, Transform transform, string where)
    {
        if (element.TryGetProperty("position", out var p)) transform.LocalPosition = (Vector3)_values.ReadValue(p, typeof(Vector3), where + ".position")!;
        if (element.TryGetProperty("rotation", out var r)) transform.LocalRotation = (Quaternion)_values.ReadValue(r, typeof(Quaternion), where + ".rotation")!;
        if (element.TryGetProperty("scale", out var s)) transform.LocalScale = (Vector3)_values.ReadValue(s, typeof(Vector3), where + ".scale")!;
    }

    private EngineObject ResolveReference(long id, Type type, string where)
    {
        if (!_byId.TryGetValue(id, out var target)) throw Error(where, $"no object has id {id}");
        if (type.IsAssignableFrom(typeof(SceneObject))) return target;
        return target.GetComponent(type) ?? throw Error(where, $"object {id} ({target.Name}) has no {type.Name}");
    }

    private SceneFormatException Error(string where, string problem) => new($"Scene '{_sceneName}', {where}: {problem}.");
}
