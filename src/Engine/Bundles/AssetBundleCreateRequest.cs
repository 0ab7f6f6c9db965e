namespace Engine;

/// <summary>An asynchronous bundle load; <see cref="AssetBundle"/> is null when the bundle could not be loaded.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? AssetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        Complete();
    }
}
