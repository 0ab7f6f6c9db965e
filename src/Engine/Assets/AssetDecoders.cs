using System.Text;

namespace Engine;

/// <summary>
/// Turns file bytes into typed assets, by file extension and requested type: text assets (".sig" among them: detached signatures), PNG textures and sprites of the whole image, WAV/OGG
/// audio clips, audio mixer descriptions, materials (".mat"), meshes (".obj"), animator controllers (".controller") and data assets (".asset"). Built-in resources and asset bundles both decode
/// through it. Thread-safe.
/// </summary>
public static class AssetDecoders
{
    /// <summary>Extension of data asset files: JSON objects of the asset type's serialised fields.</summary>
    public const string DataAssetExtension = ".asset";

    private static readonly Lock DecodersLock = new();
    private static readonly List<Decoder> Decoders = [];

    static AssetDecoders()
    {
        Register([".txt", ".json", ".bytes", ".sig", ".xml", ".csv", ".md", ".html", SceneManager.SceneExtension, DataAssetExtension],
            (name, bytes) => new TextAsset(name, bytes));
        Register([".png"], (name, bytes) => ImageConversion.LoadPng(bytes, name));
        Register([".png"], (name, bytes) => UI.Sprite.FromTexture(ImageConversion.LoadPng(bytes, name)));
        Register([".wav", ".ogg"], (name, bytes) => AudioClip.FromBytes(name, bytes));
        Register([".json"], (name, bytes) => AudioMixer.FromJson(name, Encoding.UTF8.GetString(bytes)));
        Register([".mat"], MaterialFile.Read);
        Register([".obj"], ObjFile.Read);
        Register([".controller"], AnimatorControllerFile.Read);
    }

    /// <summary>Teaches the engine to decode assets of type <typeparamref name="T"/> from files with these extensions.</summary>
    public static void Register<T>(string[] extensions, Func<string, byte[], T> decode) where T : EngineObject
    {
        lock (DecodersLock) Decoders.Add(new Decoder(typeof(T), extensions, (name, bytes) => decode(name, bytes)));
    }

    /// <summary>The extensions a file may have to hold an asset of <paramref name="requested"/>, in the order they are tried.</summary>
    public static IEnumerable<string> ExtensionsFor(Type requested)
    {
        if (IsDataAssetType(requested)) return [DataAssetExtension];
        lock (DecodersLock)
            return [.. Decoders.Where(d => requested.IsAssignableFrom(d.Type)).SelectMany(d => d.Extensions).Distinct()];
    }

    /// <summary>Decodes the bytes of the file <paramref name="fileName"/> as <paramref name="requested"/>; null when no decoder fits.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid asset of that kind; the message names the asset.</exception>
    public static EngineObject? Decode(string fileName, byte[] bytes, Type requested)
    {
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        var name = Path.GetFileNameWithoutExtension(fileName);
        if (extension == DataAssetExtension && IsDataAssetType(requested)) return DataAsset.FromJson(requested, name, bytes);
        Decoder? decoder;
        lock (DecodersLock)
            decoder = Decoders.Find(d => requested.IsAssignableFrom(d.Type) && d.Extensions.Contains(extension));
        return decoder?.Decode(name, bytes);
    }

    private static bool IsDataAssetType(Type type) => typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract;

    private sealed record Decoder(Type Type, string[] Extensions, Func<string, byte[], EngineObject> Decode);
}
