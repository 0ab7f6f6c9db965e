using System.Collections.Concurrent;
using System.Text;

namespace Engine;

/// <summary>
/// Built-in resources: the "Resources" folder shipped with the player, loaded by path without extension
/// ("Text/text_program_login"). Each asset type has a loader for the extensions it reads; loads are cached per
/// path and type until unloaded. Loading may run on any thread.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, AssetLoader> Loaders = new();
    private static readonly ConcurrentDictionary<(string, Type), EngineObject> Loaded = new();

    static Resources()
    {
        RegisterLoader([".txt", ".json", ".bytes", ".xml", ".csv", ".md", ".html", SceneManager.SceneExtension],
            (name, bytes) => new TextAsset(name, bytes));
        RegisterLoader([".png"], (name, bytes) => ImageConversion.LoadPng(bytes, name));
        RegisterLoader([".wav", ".ogg"], (name, bytes) => AudioClip.FromBytes(name, bytes));
        RegisterLoader([".json"], (name, bytes) => AudioMixer.FromJson(name, Encoding.UTF8.GetString(bytes)));
        Root = DefaultRoot;
    }

    /// <summary>The folder next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The resources folder; settings and tests may point it elsewhere.</summary>
    public static string Root { get; set; }

    /// <summary>Teaches the resources to load assets of type <typeparamref name="T"/> from files with these extensions.</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, byte[], T> load) where T : EngineObject =>
        Loaders[typeof(T)] = new AssetLoader(extensions, (name, bytes) => load(name, bytes));

    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>The asset at the path of the given type (or a type derived from it), or null when there is none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (Loaded.TryGetValue((path, type), out var cached) && !cached.IsDestroyed) return cached;
        foreach (var (assetType, loader) in Loaders)
        {
            if (!type.IsAssignableFrom(assetType)) continue;
            if (FindFile(path, loader.Extensions) is not { } file) continue;
            var asset = loader.Load(Path.GetFileName(path), File.ReadAllBytes(file));
            return Loaded[(path, type)] = asset;
        }
        return null;
    }

    /// <summary>The text of a resource file with the given extension, or null when it does not exist.</summary>
    public static string? ReadText(string path, string extension)
    {
        var file = FindFile(path, [extension]);
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>Forgets a loaded asset so that the next load reads it again, and destroys it.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        foreach (var entry in Loaded.Where(e => ReferenceEquals(e.Value, asset)).ToArray()) Loaded.TryRemove(entry.Key, out _);
        EngineObject.DestroyImmediate(asset);
    }

    internal static void ClearCache() => Loaded.Clear();

    private static string? FindFile(string path, string[] extensions)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var extension in extensions)
        {
            var file = Path.Combine(Root, path + extension);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private sealed record AssetLoader(string[] Extensions, Func<string, byte[], EngineObject> Load);
}
