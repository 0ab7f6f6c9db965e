namespace Kestrel.Update;

/// <summary>One loadable asset of the manifest: its bundle, its folder and its file name.</summary>
[Serializable]
public sealed class AssetRef
{
    /// <summary>Index into the manifest's bundles.</summary>
    public int bundle;

    /// <summary>Index into the manifest's folders.</summary>
    public int dir;

    /// <summary>The asset's file name inside its folder.</summary>
    public string name = "";
}
