namespace Engine;

/// <summary>
/// Names of the 32 object layers and masks of them. The engine names layers 0 "Default", 1 "TransparentFX",
/// 2 "Ignore Raycast", 4 "Water" and 5 "UI"; a game names others with <see cref="SetLayerName"/>. Main thread only.
/// </summary>
public static class LayerMask
{
    private const int Count = 32;

    private static readonly string[] BuiltIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];
    private static readonly string[] Names = new string[Count];

    static LayerMask() => ResetNames();

    /// <summary>The layer of that name, or −1.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);

    /// <summary>The layer's name; empty for an unnamed layer or one outside 0..31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
            if (NameToLayer(name) is var layer and >= 0) mask |= 1 << layer;
        return mask;
    }

    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        Names[layer] = name ?? "";
    }

    internal static void ResetNames()
    {
        Array.Fill(Names, "");
        BuiltIn.CopyTo(Names, 0);
    }
}
