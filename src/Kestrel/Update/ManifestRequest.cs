namespace Kestrel.Update;

/// <summary>
/// Loads the bundle manifest from its own bundle and hands it to <see cref="Assets"/>; the manifest bundle is unloaded
/// afterwards. <see cref="AssetRequest.error"/> tells a missing bundle or manifest.
/// </summary>
public class ManifestRequest : AssetRequest
{
    private const string AssetExtension = ".asset";

    private string _assetName = "";
    private BundleRequest? _request;

    public override float progress => loadState == LoadState.Loaded ? 1 : _request?.progress ?? 0;

    internal override void Load()
    {
        _assetName = Path.GetFileName(url);
        if (!Assets.runtimeMode)
        {
            loadState = LoadState.Loaded;
            return;
        }
        var bundleName = _assetName.Replace(AssetExtension, Assets.Extension).ToLowerInvariant();
        _request = Assets.LoadBundleAsync(bundleName);
        loadState = LoadState.LoadAssetBundle;
        _request!.completed += _ => OnBundleLoaded();
    }

    private void OnBundleLoaded()
    {
        var bundle = _request!;
        _request = null;
        var assetBundle = bundle.assetBundle;
        if (assetBundle is null)
        {
            error = "assetBundle == null";
        }
        else
        {
            var manifest = assetBundle.LoadAsset<Manifest>(_assetName);
            if (manifest is null) error = "manifest == null";
            else Assets.OnLoadManifest(manifest);
            assetBundle.Unload(unloadAllLoadedObjects: true);
        }
        bundle.Release();
        loadState = LoadState.Loaded;
    }
}
