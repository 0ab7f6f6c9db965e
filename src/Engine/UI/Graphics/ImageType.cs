namespace Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-patch: corners kept at their size, edges stretched along one axis, the centre along both.</summary>
    Sliced,

    /// <summary>Only a fraction of the sprite shown, from one side (<see cref="Image.FillAmount"/>).</summary>
    Filled,
}
