using Engine;

namespace Kestrel.Update;

/// <summary>A synchronous scene load by asset path: loads the scene's bundle first when the manifest names one.</summary>
public class SceneAssetRequest : AssetRequest
{
    public readonly LoadSceneMode loadSceneMode;

    /// <summary>The scene's file name without extension.</summary>
    public readonly string sceneName;

    /// <summary>The bundle that holds the scene; empty when it is a built-in scene.</summary>
    public readonly string assetBundleName;

    public BundleRequest? bundle;

    public SceneAssetRequest(string path, bool additive)
    {
        url = path;
        sceneName = Path.GetFileNameWithoutExtension(path);
        assetBundleName = Assets.GetAssetBundleName(path) ?? "";
        loadSceneMode = additive ? LoadSceneMode.Additive : LoadSceneMode.Single;
    }

    internal override void Load()
    {
        if (assetBundleName.Length > 0)
        {
            bundle = Assets.LoadBundle(assetBundleName);
            if (bundle?.assetBundle is null) error = "assetBundle == null";
        }
        if (error.Length == 0) Try(() => SceneManager.LoadScene(sceneName, loadSceneMode));
        loadState = LoadState.Loaded;
    }

    /// <summary>Releases the scene's bundle and unloads the scene when it is loaded.</summary>
    internal override void Unload()
    {
        bundle?.Release();
        bundle = null;
        if (SceneManager.GetSceneByName(sceneName) is { IsLoaded: true } scene) SceneManager.UnloadSceneAsync(scene);
        base.Unload();
    }

    /// <summary>Runs the engine's scene call; a scene it cannot find becomes this request's error and a log entry.</summary>
    private protected void Try(Action load)
    {
        try
        {
            load();
        }
        catch (ArgumentException exception)
        {
            EngineLog.LogException(exception);
            error = exception.Message;
        }
    }
}
