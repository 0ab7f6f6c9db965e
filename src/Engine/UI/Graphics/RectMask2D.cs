namespace Engine.UI;

/// <summary>Clips the graphics of its object and of everything below it to its rectangle, in drawing and in raycasts.</summary>
[RequireTransform(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
