using System.Numerics;
using Engine;

namespace Facets.Skeleton;

/// <summary>
/// A skeleton with its animation state, ready to host in a UI object: call <see cref="Update"/> once per frame with
/// the frame's delta, and <see cref="Draw(IGraphicsBackend, Vector2, float, Color)"/> when the object draws. Main thread only.
/// </summary>
public sealed class SkeletonAnimation
{
    /// <summary>A character in its setup pose with no animation playing; <paramref name="data"/> may be shared.</summary>
    public SkeletonAnimation(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Skeleton = new SkeletonPose(data);
        State = new AnimationState(new AnimationStateData(data));
    }

    public SkeletonPose Skeleton { get; }

    /// <summary>The shared data the character was made from: bones, slots and the animations by name.</summary>
    public SkeletonData Data => Skeleton.Data;

    /// <summary>Tracks, queued entries, default mix and time scale; track 0 is the main one.</summary>
    public AnimationState State { get; }

    /// <summary>Moves the animations on by <paramref name="deltaSeconds"/>, raising their events, and poses the skeleton.</summary>
    public void Update(float deltaSeconds)
    {
        State.Update(deltaSeconds);
        State.Apply(Skeleton);
    }

    /// <summary>Draws the current pose with the skeleton's origin at <paramref name="position"/> (see <see cref="SkeletonRenderer"/>).</summary>
    public void Draw(IGraphicsBackend graphics, Vector2 position, float scale, Color tint) =>
        SkeletonRenderer.Draw(graphics, Skeleton, position, scale, tint);

    /// <summary>Draws the current pose with skeleton space mapped to the screen by <paramref name="skeletonToScreen"/>.</summary>
    public void Draw(IGraphicsBackend graphics, Matrix3x2 skeletonToScreen, Color tint) =>
        SkeletonRenderer.Draw(graphics, Skeleton, skeletonToScreen, tint);
}
