using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Built-in resources: the "Resources" folder shipped with the player, loaded by path without extension
/// ("Text/text_program_login"), decoded by <see cref="AssetDecoders"/>; loads are cached per path and type until
/// unloaded. Loading may run on any thread.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<(string, Type), EngineObject> Loaded = new();

    /// <summary>The folder next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The resources folder; settings and tests may point it elsewhere.</summary>
    public static string Root { get; set; } = DefaultRoot;

    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>The asset at the path of the given type (or a type derived from it), or null when there is none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (Loaded.TryGetValue((path, type), out var cached) && !cached.IsDestroyed) return cached;
        foreach (var extension in AssetDecoders.ExtensionsFor(type))
        {
            if (FindFile(path, [extension]) is not { } file) continue;
            if (AssetDecoders.Decode(Path.GetFileName(file), File.ReadAllBytes(file), type) is not { } asset) continue;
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
}
