/*
 * Turns scene JSON into live objects in two passes. Build walks the objects array and CreateObject
 * recurses through children, recording ids and queueing component fields; once the whole tree
 * exists, Build assigns the queued fields, and ResolveReference turns ids into objects or
 * components. One reader serves one build and carries the id table, the queue and the names that
 * Error adds to its messages. A SceneFormatException can leave objects already in the scene, which
 * the caller must destroy.
 */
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
    private const int MaxLayers = 32;

    private readonly string _sceneName;
    private readonly Scene _scene;
    private readonly SerializedValueReader _values;
    /// <summary>
    /// Ids are optional; an object without one is absent here and cannot be referenced.
    /// </summary>
    private readonly Dictionary<long, SceneObject> _byId = [];
    /// <summary>
    /// The elements are views into the JsonDocument, so it must stay undisposed until Build
    /// returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Where, string ObjectName)> _pendingFields = [];
    private readonly RectTransformReader _rects;

    // What errors name besides the place: the object and component being read.
    private string? _objectName;
    private string? _componentName;

    private SceneReader(string sceneName, Scene scene, Func<string, Type, EngineObject?> assets)
    {
        _sceneName = sceneName;
        _scene = scene;
        // These delegates are bound to this reader, so an error raised while reading a value picks
        // up the object and component names current at that moment.
        _values = new SerializedValueReader(assets, ResolveReference, (where, problem) => Error(where, problem));
        _rects = new RectTransformReader(_values);
    }

    /// <summary>Parses scene text; may run on any thread.</summary>
    public static JsonDocument Parse(string sceneName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new SceneFormatException(
                $"Scene '{sceneName}' is not valid JSON (line {exception.LineNumber + 1}, byte {exception.BytePositionInLine + 1}): {exception.Message}",
                exception);
        }
        // A document that parses can still be refused here; it is disposed first because the
        // caller never receives it.
        if (JsonTextCheck.FindUnreadable(document.RootElement) is not { } problem) return document;
        document.Dispose();
        throw new SceneFormatException($"Scene '{sceneName}', {problem}.");
    }

    /// <summary>Creates the scene's root objects in <paramref name="scene"/>; call with the lifecycle suspended.</summary>
    public static List<SceneObject> Build(string sceneName, JsonDocument document, Scene scene, Func<string, Type, EngineObject?> assets)
    {
        var reader = new SceneReader(sceneName, scene, assets);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException($"Scene '{sceneName}' must be an object with an \"objects\" array.");
        if (root.TryGetProperty("layers", out var layers)) reader.NameLayers(layers);
        var roots = new List<SceneObject>();
        var index = 0;
        foreach (var element in objects.EnumerateArray())
        {
            roots.Add(reader.CreateObject(element, null, $"objects[{index++}]"));
        }
        // Creation left the error context at the last object read, so each entry restores its own
        // names before its fields are assigned.
        foreach (var (component, fields, where, objectName) in reader._pendingFields)
        {
            reader._objectName = objectName;
            reader._componentName = component.GetType().FullName;
            reader._values.AssignFields(component, fields, where);
            // The positional pattern matches only a non-null result, so null passes. The check
            // runs straight after this component's own fields, when components later in the queue
            // are still unassigned.
            if (component is ISceneChecked checkedComponent && checkedComponent.FindProblem() is var (field, problem))
                throw reader.Error($"{where}.{field}", problem);
        }
        return roots;
    }

    /// <summary>
    /// Creates one object and, by recursion, its subtree; a null parent means a root. The where
    /// path grows with the depth, as in "objects[0].children[2].components[1]", and serves only for
    /// messages.
    /// </summary>
    private SceneObject CreateObject(JsonElement element, Transform? parent, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, "an object must be a JSON object");
        _componentName = null;
        var sceneObject = new SceneObject(_values.GetString(element, "name", where) ?? "New Object");
        _objectName = sceneObject.Name;
        // Straight into the new scene, so that a failure part-way leaves nothing behind in the others.
        SceneManager.MoveRoot(sceneObject, _scene);
        if (_values.GetString(element, "tag", where) is { } tag) sceneObject.Tag = tag;
        if (element.TryGetProperty("layer", out var layer)) sceneObject.Layer = ReadLayer(layer, where + ".layer");
        if (element.TryGetProperty("id", out var id))
        {
            var key = (long)_values.ReadNumber(id, typeof(long), where + ".id");
            // The table spans the whole scene, so a child may not reuse the id of an object in
            // another branch.
            if (!_byId.TryAdd(key, sceneObject)) throw Error(where + ".id", $"id {key} is used twice");
        }
        // The file's position, rotation and scale are local to the parent, and ReadTransform then
        // writes just those that are present.
        if (parent is not null) sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        ReadTransform(element, sceneObject.Transform, where);
        var isUi = element.TryGetProperty("rectTransform", out var rect);
        // ComponentTypes refuses transform types, so a "components" entry cannot ask for a
        // RectTransform; this record does. It is read before the components are added.
        if (isUi)
        {
            _componentName = typeof(UI.RectTransform).FullName;
            _rects.Read(sceneObject, rect, where + ".rectTransform");
            _componentName = null;
        }
        if (element.TryGetProperty("active", out var active) && !_values.ReadBool(active, where + ".active")) sceneObject.SetActive(false);

        if (element.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var componentElement in _values.EnumerateArray(components, where + ".components"))
                AddComponent(sceneObject, componentElement, $"{where}.components[{i++}]", isUi);
            // Cleared so that a malformed "children" value is not blamed on the last component.
            _componentName = null;
        }
        // Children come last because the recursion overwrites _objectName, which this object's own
        // errors need.
        if (element.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in _values.EnumerateArray(children, where + ".children"))
                CreateObject(child, sceneObject.Transform, $"{where}.children[{i++}]");
        }
        return sceneObject;
    }

    private void AddComponent(SceneObject sceneObject, JsonElement element, string where, bool isUi)
    {
        // Cleared first so that a missing "type" does not name the previous component, then set to
        // the file's spelling so that an unknown type is named in the error.
        _componentName = null;
        var typeName = _values.GetString(element, "type", where) ?? throw Error(where, "a component needs a \"type\"");
        _componentName = typeName;
        var type = ComponentTypes.Resolve(typeName);
        // A UI object's components are the engine's or the system's, all registered: an unknown one is a broken screen.
        if (type is null && isUi) throw Error(where + ".type", $"unknown component type '{typeName}'");
        if (type is null)
        {
            // A scene may outlive a component type; the rest of it still loads, as with a missing script.
            EngineLog.LogWarning($"Scene '{_sceneName}': {where} names the unknown component type '{typeName}'; it is skipped.");
            return;
        }
        var component = sceneObject.AddComponent(type);
        if (component is Behaviour behaviour && element.TryGetProperty("enabled", out var enabled))
            behaviour.Enabled = _values.ReadBool(enabled, where + ".enabled");
        // Queued rather than assigned because a field may hold the id of an object further down
        // the file.
        if (element.TryGetProperty("fields", out var fields)) _pendingFields.Add((component, fields, where + ".fields", sceneObject.Name));
    }

    // "layers": { "8": "Ground" } names layers for the objects that follow (and for the game).
    private void NameLayers(JsonElement layers)
    {
        if (layers.ValueKind != JsonValueKind.Object) throw Error("layers", "layers must be an object of layer numbers and names");
        foreach (var entry in layers.EnumerateObject())
        {
            // NumberStyles.None accepts digits alone, so "+8", " 8" and "-1" fail to parse, while
            // "32" parses and fails the range test.
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number is < 0 or >= MaxLayers)
                throw Error("layers", $"'{entry.Name}' is not a layer number 0..{MaxLayers - 1}");
            LayerMask.SetLayerName(number, _values.ReadValue(entry.Value, typeof(string), $"layers.{entry.Name}") as string ?? "");
        }
    }

    // A layer is a number 0..31 or the name of one.
    private int ReadLayer(JsonElement layer, string where)
    {
        // A JSON string is looked up as a name even when it holds digits: "8" means a layer called
        // 8, while 8 means the number.
        if (layer.ValueKind == JsonValueKind.String)
        {
            var named = LayerMask.NameToLayer(layer.GetString()!);
            return named >= 0 ? named : throw Error(where, $"expected a number or a layer's name, and no layer is named '{layer.GetString()}'");
        }
        var number = (int)_values.ReadNumber(layer, typeof(int), where);
        return number is >= 0 and < MaxLayers ? number : throw Error(where, $"layer {number} is outside 0..{MaxLayers - 1}");
    }

    private void ReadTransform(JsonElement element, Transform transform, string where)
    {
        if (element.TryGetProperty("position", out var p)) transform.LocalPosition = (Vector3)_values.ReadValue(p, typeof(Vector3), where + ".position")!;
        if (element.TryGetProperty("rotation", out var r)) transform.LocalRotation = (Quaternion)_values.ReadValue(r, typeof(Quaternion), where + ".rotation")!;
        if (element.TryGetProperty("scale", out var s)) transform.LocalScale = (Vector3)_values.ReadValue(s, typeof(Vector3), where + ".scale")!;
    }

    /// <summary>
    /// Serves the second pass, when the ids and components are complete. A field whose type can
    /// hold a SceneObject, including a base type such as EngineObject, gets the object itself;
    /// other types get the matching component, or an error if the object has none.
    /// </summary>
    private EngineObject ResolveReference(long id, Type type, string where)
    {
        if (!_byId.TryGetValue(id, out var target)) throw Error(where, $"no object has id {id}");
        if (type.IsAssignableFrom(typeof(SceneObject))) return target;
        return target.GetComponent(type) ?? throw Error(where, $"object {id} ({target.Name}) has no {type.Name}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Error(...)". A
    /// repeated id gives "Scene 'Menu', objects[1].id: id 7 is used twice (object 'Buy')."
    /// </summary>
    private SceneFormatException Error(string where, string problem) => new($"Scene '{_sceneName}', {where}: {problem}{Context(where)}.");

    // "(object 'Buy', component Engine.UI.Image, field sprite)": the names a person looks for in the scene.
    private string Context(string where)
    {
        // No object has been read yet, as when "layers" is malformed.
        if (_objectName is null) return "";
        var context = $" (object '{_objectName}'";
        if (_componentName is not null) context += $", component {_componentName}";
        if (FieldOf(where) is { } field) context += $", field {field}";
        return context + ")";
    }

    /// <summary>
    /// Returns what follows the last marker: "objects[0].components[1].fields.sprite" gives
    /// "sprite", and a path without a marker, such as "objects[0].id", gives null.
    /// </summary>
    private static string? FieldOf(string where)
    {
        foreach (var marker in new[] { ".fields.", ".rectTransform." })
        {
            var at = where.LastIndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) return where[(at + marker.Length)..];
        }
        return null;
    }
}
