namespace Kestrel.Update;

/// <summary>One bundle of the manifest.</summary>
[Serializable]
public sealed class BundleRef
{
    /// <summary>Indices of the bundles this bundle depends on.</summary>
    public int[] deps = [];

    public string hash = "";

    /// <summary>Its own index.</summary>
    public int id;

    /// <summary>Bundle size in bytes.</summary>
    public long len;

    /// <summary>Bundle file name.</summary>
    public string name = "";
}
