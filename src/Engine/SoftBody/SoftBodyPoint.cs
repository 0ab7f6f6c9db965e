using System.Numerics;

namespace Engine;

/// <summary>A reference point of a <see cref="SoftBodySprite"/>: a scene object below the body that the simulation moves.</summary>
public sealed class SoftBodyPoint
{
    internal SoftBodyPoint(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    public Transform Transform => SceneObject.Transform;

    /// <summary>Units per second in the body's space.</summary>
    internal Vector3 Velocity { get; set; }
}
