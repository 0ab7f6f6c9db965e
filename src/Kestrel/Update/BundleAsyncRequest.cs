namespace Kestrel.Update;

/// <summary>An asynchronous load of one bundle; the engine opens it on a worker and hands it over in a frame.</summary>
public class BundleAsyncRequest : BundleRequest
{
    private Engine.AssetBundleCreateRequest? _request;

    public override float progress => loadState == LoadState.Loaded ? 1 : _request?.Progress ?? 0;

    internal override void Load()
    {
        loadState = LoadState.LoadAssetBundle;
        _request = Versions.LoadAssetBundleFromFileAsync(url);
        _request.Completed += _ => OnLoaded();
    }

    private void OnLoaded()
    {
        assetBundle = _request!.AssetBundle;
        _request = null;
        if (assetBundle is null) error = $"unable to load assetBundle:{url}";
        loadState = LoadState.Loaded;
    }
}
