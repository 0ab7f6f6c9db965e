using System.Collections;
using Engine;

namespace Kestrel.Server;

/// <summary>
/// Runs HTTP requests as frame-driven routines on one persistent scene object and hands each result to a callback on
/// the main thread. Every routine releases its request when it ends, also when it is stopped early or fails.
/// </summary>
public sealed class EngineWebRequestMgr : EngineBehaviour
{
    private const string TextureError = "GetTextureAsyn()/ Get Texture is error! url:";
    private const string TextError = "GetTextAsyn()/ Get Text is error! url:";
    private const string AssetBundleError = "GetAssetBundleAsyn()/ Get AssetBundle is error! url:";
    private const string AudioClipError = "GetAudioClipAsyn()/ Get AudioClip is error! url:";

    /// <summary>The single manager, created on first use of <see cref="Instance"/>.</summary>
    public static EngineWebRequestMgr? instance;

    /// <summary>The manager; a destroyed one is replaced by a new object that survives scene loads.</summary>
    public static EngineWebRequestMgr Instance
    {
        get
        {
            if (instance == null)
            {
                var carrier = new SceneObject(nameof(EngineWebRequestMgr));
                instance = carrier.AddComponent<EngineWebRequestMgr>();
                DontDestroyOnLoad(carrier);
            }
            return instance;
        }
    }

    /// <summary>GET <paramref name="url"/>; <paramref name="actionResult"/> receives the finished request. Time-out in whole seconds, 0 or less for none.</summary>
    public void Get(string url, Action<WebRequest>? actionResult, int timeout) => StartCoroutine(GetAsyn(url, actionResult, timeout));

    public void DownloadFile(string url, string downloadFilePathAndName, Action<WebRequest>? actionResult) =>
        StartCoroutine(DownloadFileAsyn(url, downloadFilePathAndName, actionResult));

    public void GetTexture(string url, Action<Texture2D?>? actionResult) => StartCoroutine(GetTextureAsyn(url, actionResult));

    public void GetText(string url, Action<string>? actionResult) => StartCoroutine(GetTextAsyn(url, actionResult));

    public void GetAssetBundle(string url, Action<AssetBundle?>? actionResult) => StartCoroutine(GetAssetBundleAsyn(url, actionResult));

    public void GetAudioClip(string url, Action<AudioClip?>? actionResult, AudioType audioType) =>
        StartCoroutine(GetAudioClipAsyn(url, actionResult, audioType));

    /// <summary>POST the multipart form to <paramref name="serverURL"/>; <paramref name="actionResult"/> receives the finished request.</summary>
    public void Post(string serverURL, WebForm lstformData, Action<WebRequest>? actionResult, int timeout) =>
        StartCoroutine(PostAsyn(serverURL, lstformData, actionResult, timeout));

    /// <summary>PUT the bytes to <paramref name="url"/>; <paramref name="actionResult"/> receives whether it succeeded.</summary>
    public void UploadByPut(string url, byte[] contentBytes, Action<bool>? actionResult) =>
        StartCoroutine(UploadByPutAsyn(url, contentBytes, actionResult));

    public IEnumerator GetAsyn(string url, Action<WebRequest>? actionResult, int timeout)
    {
        using var request = WebRequest.Get(url);
        SetTimeout(request, timeout);
        yield return request.SendWebRequest();
        actionResult?.Invoke(request);
    }

    public IEnumerator DownloadFileAsyn(string url, string downloadFilePathAndName, Action<WebRequest>? actionResult)
    {
        using var request = new WebRequest(url, "GET", new DownloadHandlerFile(downloadFilePathAndName));
        yield return request.SendWebRequest();
        actionResult?.Invoke(request);
    }

    public IEnumerator GetTextureAsyn(string url, Action<Texture2D?>? actionResult)
    {
        using var request = WebRequest.GetTexture(url);
        yield return request.SendWebRequest();
        var texture = request.Result == WebRequestResult.Success ? ((DownloadHandlerTexture)request.DownloadHandler!).Texture : null;
        if (texture is null) LogError(TextureError, url);
        actionResult?.Invoke(texture);
    }

    public IEnumerator GetTextAsyn(string url, Action<string>? actionResult)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        var text = request.DownloadHandler?.Text ?? "";
        if (text.Length == 0) LogError(TextError, url);
        actionResult?.Invoke(text);
    }

    public IEnumerator GetAssetBundleAsyn(string url, Action<AssetBundle?>? actionResult)
    {
        // All bits set: the engine checks no CRC for this bundle.
        using var request = WebRequest.GetAssetBundle(url, uint.MaxValue);
        yield return request.SendWebRequest();
        var bundle = request.Result == WebRequestResult.Success ? ((DownloadHandlerAssetBundle)request.DownloadHandler!).AssetBundle : null;
        if (bundle is null) LogError(AssetBundleError, url);
        actionResult?.Invoke(bundle);
    }

    public IEnumerator GetAudioClipAsyn(string url, Action<AudioClip?>? actionResult, AudioType audioType)
    {
        using var request = WebRequest.GetAudioClip(url, audioType);
        yield return request.SendWebRequest();
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
        {
            LogError(AudioClipError, url);
            yield break;
        }
        actionResult?.Invoke(((DownloadHandlerAudioClip)request.DownloadHandler!).AudioClip);
    }

    public IEnumerator PostAsyn(string serverURL, WebForm lstformData, Action<WebRequest>? actionResult, int timeout)
    {
        using var request = WebRequest.Post(serverURL, lstformData);
        SetTimeout(request, timeout);
        yield return request.SendWebRequest();
        actionResult?.Invoke(request);
    }

    public IEnumerator UploadByPutAsyn(string url, byte[] contentBytes, Action<bool>? actionResult)
    {
        using var request = new WebRequest(url, "PUT", new DownloadHandlerBuffer(), new UploadHandlerRaw(contentBytes) { ContentType = "" });
        yield return request.SendWebRequest();
        actionResult?.Invoke(request.Result is not (WebRequestResult.ConnectionError or WebRequestResult.ProtocolError));
    }

    private static void SetTimeout(WebRequest request, int timeout)
    {
        if (timeout > 0) request.Timeout = timeout;
    }

    private static void LogError(string text, string url) => EngineLog.LogError(nameof(EngineWebRequestMgr) + text + url);
}
