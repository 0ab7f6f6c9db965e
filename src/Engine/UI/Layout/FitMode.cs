namespace Engine.UI;

/// <summary>What size a <see cref="ContentSizeFitter"/> gives its rectangle along one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,

    /// <summary>The minimum size its layout elements ask for.</summary>
    MinSize,

    /// <summary>The preferred size its layout elements ask for.</summary>
    PreferredSize,
}
