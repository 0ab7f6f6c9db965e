namespace Kestrel.Update;

/// <summary>A synchronous load of one asset from the bundle the manifest names for it; holds one reference on that bundle.</summary>
public class BundleAssetRequest : AssetRequest
{
    public readonly string assetBundleName;

    public BundleRequest? bundle;

    public BundleAssetRequest(string bundleName) => assetBundleName = bundleName;

    /// <summary>The asset's name inside its bundle: the last element of its path.</summary>
    protected string AssetName => Path.GetFileName(url);

    internal override void Load()
    {
        bundle = Assets.LoadBundle(assetBundleName);
        TakeAsset();
        loadState = LoadState.Loaded;
    }

    internal override void Unload()
    {
        bundle?.Release();
        bundle = null;
        base.Unload();
    }

    /// <summary>Loads the asset from the loaded bundle, or records why there is none.</summary>
    private void TakeAsset()
    {
        var assetBundle = bundle?.assetBundle;
        if (assetBundle is null)
        {
            error = "assetBundle == null";
            return;
        }
        asset = assetBundle.LoadAsset(AssetName, assetType);
        if (asset is null) error = $"{AssetName} not found in {assetBundleName}";
    }
}
