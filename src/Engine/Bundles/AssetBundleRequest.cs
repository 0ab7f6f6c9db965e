namespace Engine;

/// <summary>An asynchronous asset load from a bundle; <see cref="Asset"/> is null when there was none.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? Asset { get; private set; }

    internal void Finish(EngineObject? asset)
    {
        Asset = asset;
        Complete();
    }
}
