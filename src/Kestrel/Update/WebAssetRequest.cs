using Engine;

namespace Kestrel.Update;

/// <summary>
/// A load of one asset from an address: a texture, an audio clip or a text asset by <see cref="AssetRequest.assetType"/>,
/// else the raw bytes (and their text). The request owns the asset it made and destroys it when unloaded.
/// </summary>
public class WebAssetRequest : AssetRequest
{
    private WebRequest? _request;

    public override float progress => loadState == LoadState.Loaded ? 1 : _request?.DownloadProgress ?? 0;

    internal override void Load()
    {
        loadState = LoadState.LoadAsset;
        _request = assetType == typeof(Texture2D) ? WebRequest.GetTexture(url)
            : assetType == typeof(AudioClip) ? WebRequest.GetAudioClip(url, AudioType.Unknown)
            : WebRequest.Get(url);
        _request.SendWebRequest().Completed += _ => OnLoaded();
    }

    internal override void Unload()
    {
        _request?.Dispose();
        _request = null;
        if (asset is not null) EngineObject.Destroy(asset);
        base.Unload();
    }

    private void OnLoaded()
    {
        var request = _request!;
        _request = null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            error = request.Error;
        }
        else
        {
            var handler = request.DownloadHandler!;
            bytes = handler.Data;
            text = handler.Text ?? "";
            asset = handler switch
            {
                DownloadHandlerTexture texture => texture.Texture,
                DownloadHandlerAudioClip audio => audio.AudioClip,
                _ when assetType == typeof(TextAsset) => new TextAsset(Path.GetFileNameWithoutExtension(url), bytes ?? []),
                _ => null,
            };
        }
        request.Dispose();
        loadState = LoadState.Loaded;
    }
}
