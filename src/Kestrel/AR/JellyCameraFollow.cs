using System.Numerics;
using Engine;

namespace Kestrel.AR;

/// <summary>
/// Keeps its object (a camera) over a soft-body sprite: every frame it takes the x and y of the sprite's first
/// reference point and keeps its own z. Without a sprite, or one without points, it stays where it is. Main thread only.
/// </summary>
public sealed class JellyCameraFollow : EngineBehaviour
{
    // Scenes and the game code set this field by name.
#pragma warning disable IDE1006
    public SoftBodySprite? m_FollowSprite;
#pragma warning restore IDE1006

    private void Update()
    {
        if (m_FollowSprite == null || m_FollowSprite.ReferencePoints.Count == 0) return;
        var first = m_FollowSprite.ReferencePoints[0].Transform.Position;
        Transform.Position = new Vector3(first.X, first.Y, Transform.Position.Z);
    }
}
