namespace Engine.UI;

/// <summary>What a UI subtree inherits from above: the canvas groups' opacity and raycast gate, and the mask clip (screen pixels, y up).</summary>
internal readonly record struct UiState(float Alpha, bool BlocksRaycasts, Rect? Clip)
{
    public static readonly UiState Open = new(1, true, null);
}
