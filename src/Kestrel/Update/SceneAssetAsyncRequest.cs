/*
 * The stages advance only when isDone is read: Load starts the bundle request, and later reads
 * start the scene load and then mark it Loaded.
 */
using Engine;

namespace Kestrel.Update;

/// <summary>An asynchronous scene load: waits for the scene's bundle and its dependencies, then loads the scene by name.</summary>
public class SceneAssetAsyncRequest : SceneAssetRequest
{
    private AsyncOperation? _request;

    public SceneAssetAsyncRequest(string path, bool additive) : base(path, additive)
    {
    }

    public override bool isDone
    {
        get
        {
            if (loadState == LoadState.LoadAssetBundle) StartSceneLoadWhenBundlesAreIn();
            // A null operation, as left when Try catches the engine's exception, counts as
            // finished; otherwise the request would never end.
            if (loadState == LoadState.LoadAsset && (_request is null || _request.IsDone)) loadState = LoadState.Loaded;
            return loadState is LoadState.Loaded or LoadState.Unload;
        }
    }

    public override float progress => StagedProgress.Of(loadState, bundle, _request);

    internal override void Load()
    {
        // A built-in scene skips the bundle stage, so its progress starts at 0.5.
        if (assetBundleName.Length == 0)
        {
            LoadScene();
            return;
        }
        bundle = Assets.LoadBundleAsync(assetBundleName);
        loadState = LoadState.LoadAssetBundle;
    }

    private void StartSceneLoadWhenBundlesAreIn()
    {
        // A null bundle doesn't wait here but falls through to the error below.
        if (bundle is not null && !bundle.IsDoneWithDependencies()) return;
        if (bundle?.assetBundle is null)
        {
            error = "assetBundle == null";
            loadState = LoadState.Loaded;
            return;
        }
        LoadScene();
    }

    private void LoadScene()
    {
        // Set before the call, so a failed start isn't attempted again at the next isDone.
        loadState = LoadState.LoadAsset;
        Try(() => _request = SceneManager.LoadSceneAsync(sceneName, loadSceneMode));
    }
}
