using Engine;

namespace Kestrel.Update;

/// <summary>An asynchronous load of one asset: waits for its bundle and the bundle's dependencies, then loads the asset on a worker.</summary>
public class BundleAssetAsyncRequest : BundleAssetRequest
{
    // The two stages share the progress: first the bundles, then the asset.
    private const float BundleShare = 0.5f;

    private AssetBundleRequest? _request;

    public BundleAssetAsyncRequest(string bundleName) : base(bundleName)
    {
    }

    public override bool isDone
    {
        get
        {
            if (loadState == LoadState.LoadAssetBundle) StartAssetLoadWhenBundlesAreIn();
            return loadState is LoadState.Loaded or LoadState.Unload;
        }
    }

    public override float progress => loadState switch
    {
        LoadState.LoadAssetBundle => (bundle?.progress ?? 0) * BundleShare,
        LoadState.LoadAsset => BundleShare + (_request?.Progress ?? 0) * (1 - BundleShare),
        LoadState.Init => 0,
        _ => 1,
    };

    internal override void Load()
    {
        bundle = Assets.LoadBundleAsync(assetBundleName);
        loadState = LoadState.LoadAssetBundle;
    }

    private void StartAssetLoadWhenBundlesAreIn()
    {
        if (bundle is not null && !bundle.IsDoneWithDependencies()) return;
        var assetBundle = bundle?.assetBundle;
        if (assetBundle is null)
        {
            error = "assetBundle == null";
            loadState = LoadState.Loaded;
            return;
        }
        loadState = LoadState.LoadAsset;
        _request = assetBundle.LoadAssetAsync(AssetName, assetType);
        _request.Completed += _ => OnAssetLoaded();
    }

    private void OnAssetLoaded()
    {
        if (loadState != LoadState.LoadAsset) return;
        asset = _request!.Asset;
        _request = null;
        if (asset is null) error = $"{AssetName} not found in {assetBundleName}";
        loadState = LoadState.Loaded;
    }
}
