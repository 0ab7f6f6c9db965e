using Engine;

namespace Kestrel.Update;

/// <summary>The bundle manifest: which bundle holds each asset and which bundles each bundle needs. A data asset of the manifest bundle.</summary>
public sealed class Manifest : DataAsset
{
    public string[] activeVariants = [];
    public AssetRef[] assets = [];
    public BundleRef[] bundles = [];
    public string[] dirs = [];
}
