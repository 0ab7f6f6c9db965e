/*
 * Checks how local bone values turn into skeleton-space positions and how a pose returns to its
 * setup values. Each test builds its own SkeletonPose from the two-bone fixture, where the arm is
 * a child of the root, and then edits local rotation, scale or slot state. World values are only
 * read after UpdateWorldTransform, because the edits themselves are local.
 */
using System.Numerics;

namespace Facets.Skeleton.Tests;

public sealed class SkeletonPoseTests
{
    private const int Precision = 3;

    [Theory]
    // root rotation, root scale x, arm rotation → expected arm origin and arm x-axis direction in skeleton space.
    [InlineData(0, 1, 0, 40, 20, 0)]
    [InlineData(90, 1, 0, 10, 50, 90)]
    [InlineData(90, 1, 45, 10, 50, 135)]
    [InlineData(0, 2, 0, 70, 20, 0)]
    [InlineData(-90, 1, -90, 10, -10, 180)]
    public void Child_bone_follows_its_parent(float rootRotation, float rootScaleX, float armRotation, float x, float y, float worldRotation)
    {
        var skeleton = new SkeletonPose(SkeletonJsonReader.Read(SkeletonFixtures.TwoBones(), "chain.json"));
        var root = skeleton.FindBone("root")!;
        var arm = skeleton.FindBone("arm")!;
        root.Rotation = rootRotation;
        // The parent's scale stretches the arm's 30 px offset: at scale 2 the arm starts at 10 +
        // 60 = 70.
        root.ScaleX = rootScaleX;
        arm.Rotation = armRotation;

        skeleton.UpdateWorldTransform();

        Assert.Equal(x, arm.WorldPosition.X, Precision);
        Assert.Equal(y, arm.WorldPosition.Y, Precision);
        // Two turns of -90 may come out as -180 where 180 is expected, so both sides are
        // normalized first.
        Assert.Equal(NormalizeDegrees(worldRotation), NormalizeDegrees(arm.WorldRotation), Precision);
    }

    [Fact]
    public void Point_along_a_rotated_chain_lands_where_the_bones_point()
    {
        var skeleton = new SkeletonPose(SkeletonJsonReader.Read(SkeletonFixtures.TwoBones(), "chain.json"));
        skeleton.FindBone("root")!.Rotation = 90;
        skeleton.FindBone("arm")!.Rotation = 90;
        skeleton.UpdateWorldTransform();

        // Root at (10, 20) turned to point down; the arm 30 px down from it, turned on to point left; its tip 20 px further.
        var tip = skeleton.FindBone("arm")!.LocalToWorld(new Vector2(20, 0));

        Assert.Equal(-10, tip.X, Precision);
        Assert.Equal(50, tip.Y, Precision);
    }

    [Fact]
    public void Setup_pose_restores_bones_and_slots()
    {
        var skeleton = new SkeletonPose(SkeletonJsonReader.Read(SkeletonFixtures.TwoBones(), "chain.json"));
        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindSlot("hand")!;
        arm.Rotation = 33;
        arm.X = 1;
        hand.Color = Vector4.Zero;
        hand.Attachment = null;

        // No world update follows, since the assertions compare local values only.
        skeleton.SetToSetupPose();

        Assert.Equal((30f, 0f), (arm.X, arm.Rotation));
        Assert.Equal(Vector4.One, hand.Color);
        Assert.NotNull(hand.Attachment);
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand, so 360 is added and the remainder taken
    /// again: -180 becomes 180, and 540 becomes 180.
    /// </summary>
    private static float NormalizeDegrees(float degrees) => ((degrees % 360) + 360) % 360;
}
