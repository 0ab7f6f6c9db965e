/*
 * Drives an asset load by polling: Load only requests the bundle, and a later read of isDone
 * starts the asset load once the bundles are in. The completion callback then stores the asset or
 * an error and sets Loaded.
 */
using Engine;

namespace Kestrel.Update;

/// <summary>An asynchronous load of one asset: waits for its bundle and the bundle's dependencies, then loads the asset on a worker.</summary>
public class BundleAssetAsyncRequest : BundleAssetRequest
{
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

    public override float progress => StagedProgress.Of(loadState, bundle, _request);

    internal override void Load()
    {
        bundle = Assets.LoadBundleAsync(assetBundleName);
        loadState = LoadState.LoadAssetBundle;
    }

    private void StartAssetLoadWhenBundlesAreIn()
    {
        // A bundle that failed to load still counts as done, so it passes here, as a null one
        // does, and ends in the error below.
        if (bundle is not null && !bundle.IsDoneWithDependencies()) return;
        var assetBundle = bundle?.assetBundle;
        if (assetBundle is null)
        {
            error = "assetBundle == null";
            loadState = LoadState.Loaded;
            return;
        }
        // Leaving LoadAssetBundle keeps the next isDone read from starting a second load.
        loadState = LoadState.LoadAsset;
        _request = assetBundle.LoadAssetAsync(AssetName, assetType);
        _request.Completed += _ => OnAssetLoaded();
    }

    private void OnAssetLoaded()
    {
        // A completion arriving after the state has moved on is dropped.
        if (loadState != LoadState.LoadAsset) return;
        asset = _request!.Asset;
        _request = null;
        if (asset is null) error = $"{AssetName} not found in {assetBundleName}";
        loadState = LoadState.Loaded;
    }
}
