using System.Text;

namespace Engine;

/// <summary>
/// Base of typed data assets: a ".asset" file is a JSON object of the type's serialised fields, read with the rules
/// of scene fields (nested records, lists, {"$asset": path} references; no {"$ref"}).
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Creates a data asset of <paramref name="type"/> from the JSON object of its fields.</summary>
    /// <exception cref="InvalidDataException">The JSON is not valid or a field does not fit; the message names the asset and the field.</exception>
    public static DataAsset FromJson(Type type, string name, byte[] json)
    {
        var asset = (DataAsset)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidDataException($"Data asset '{name}': {type.FullName} cannot be created."));
        asset.Name = name;
        var document = AssetJson.Parse($"Data asset '{name}'", json);
        using (document)
        {
            var reader = new SerializedValueReader(SceneManager.AssetResolver, null,
                (where, problem) => new InvalidDataException($"Data asset '{name}', {where}: {problem}."));
            reader.AssignFields(asset, document.RootElement, "fields");
        }
        return asset;
    }

    /// <summary>Creates a data asset of <typeparamref name="T"/> from JSON text.</summary>
    public static T FromJson<T>(string name, string json) where T : DataAsset => (T)FromJson(typeof(T), name, Encoding.UTF8.GetBytes(json));
}
