/*
 * Downloads one bundle, with loadState as the record of how far it has come. Load starts the
 * request, and its completion runs OnLoaded, which stores either the bundle or an error. Both
 * outcomes end in Loaded, so that state alone does not mean success.
 */
using Engine;

namespace Kestrel.Update;

/// <summary>A load of one bundle from a web address.</summary>
public class WebBundleRequest : BundleRequest
{
    private WebRequest? _request;

    /// <summary>
    /// OnLoaded clears the field, so the final 1 has to come from loadState; before Load the value
    /// is 0.
    /// </summary>
    public override float progress => loadState == LoadState.Loaded ? 1 : _request?.DownloadProgress ?? 0;

    internal override void Load()
    {
        loadState = LoadState.LoadAssetBundle;
        _request = WebRequest.GetAssetBundle(url);
        _request.SendWebRequest().Completed += _ => OnLoaded();
    }

    internal override void Unload()
    {
        _request?.Dispose();
        _request = null;
        base.Unload();
    }

    private void OnLoaded()
    {
        // Emptying the field hands disposal to this method, so a later Unload does not dispose the
        // request again.
        var request = _request!;
        _request = null;
        if (!string.IsNullOrEmpty(request.Error)) error = request.Error;
        else
        {
            assetBundle = ((DownloadHandlerAssetBundle)request.DownloadHandler!).AssetBundle;
            if (assetBundle is null) error = $"unable to load assetBundle:{url}";
        }
        request.Dispose();
        loadState = LoadState.Loaded;
    }
}
