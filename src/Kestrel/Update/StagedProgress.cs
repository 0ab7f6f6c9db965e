using Engine;

namespace Kestrel.Update;

/// <summary>Progress of a load in two stages: first its bundles, then the engine operation that uses them.</summary>
internal static class StagedProgress
{
    // Each stage counts for half of the progress.
    private const float BundleShare = 0.5f;

    public static float Of(LoadState state, BundleRequest? bundle, AsyncOperation? operation) => state switch
    {
        LoadState.Init => 0,
        LoadState.LoadAssetBundle => (bundle?.progress ?? 0) * BundleShare,
        LoadState.LoadAsset => BundleShare + (operation?.Progress ?? 0) * (1 - BundleShare),
        _ => 1,
    };
}
