using Engine;

namespace Kestrel.Update;

/// <summary>A synchronous load of one bundle by its full address; holds one reference on each of its dependencies.</summary>
public class BundleRequest : AssetRequest
{
    public readonly List<BundleRequest> dependencies = [];

    /// <summary>The loaded bundle; null until loaded or when it could not be loaded.</summary>
    public AssetBundle? assetBundle
    {
        get => asset as AssetBundle;
        internal set => asset = value;
    }

    /// <summary>Whether the bundle and every bundle it depends on are done loading.</summary>
    internal bool IsDoneWithDependencies() => isDone && dependencies.TrueForAll(d => d.isDone);

    internal override void Load()
    {
        assetBundle = Versions.LoadAssetBundleFromFile(url);
        if (assetBundle is null) error = url + " LoadFromFile failed.";
        loadState = LoadState.Loaded;
    }

    /// <summary>Unloads the bundle with every object loaded from it.</summary>
    internal override void Unload()
    {
        assetBundle?.Unload(unloadAllLoadedObjects: true);
        assetBundle = null;
        loadState = LoadState.Unload;
    }
}
