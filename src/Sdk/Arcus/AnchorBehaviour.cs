using Engine;

namespace Sdk.Arcus;

/// <summary>A place in the room that content hangs from: its object's children move with it. It is anchored once a
/// content positioning behaviour has put it at a floor hit.</summary>
public sealed class AnchorBehaviour : EngineBehaviour
{
    public bool IsAnchored { get; private set; }

    /// <summary>Puts the anchor at the hit, standing on the floor and turned away from the camera.</summary>
    public void AnchorAt(HitTestResult hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        Transform.Position = hit.Position;
        Transform.Rotation = hit.Rotation;
        IsAnchored = true;
    }
}
