/*
 * Tests how an animation's keyframes become bone and slot values at a given time. One skeleton
 * with a single animation, "curves", is parsed once and shared, while Pose applies it to a new
 * SkeletonPose for each check, so no result depends on an earlier one. The rotation keys cover
 * linear, stepped and smooth curves; the other timelines show how values combine with the setup
 * pose.
 */
namespace Facets.Skeleton.Tests;

public sealed class KeyframeInterpolationTests
{
    private const int Precision = 3;

    private static readonly SkeletonData Data = SkeletonJsonReader.Read(SkeletonFixtures.TwoBones("""
        {
          "curves": {
            "bones": {
              "arm": {
                "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 40, "curve": "stepped" }, { "time": 2, "angle": 80, "curve": "smooth" }, { "time": 3, "angle": 0 } ],
                "translate": [ { "time": 0.5, "x": 10, "y": -10 }, { "time": 1.5, "x": 20, "y": 10 } ],
                "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 0.5 } ]
              }
            },
            "slots": { "hand": { "color": [ { "time": 0, "color": "#FFFFFF00" }, { "time": 1, "color": "#00000080" } ] } }
          }
        }
        """), "curves.json");

    /// <summary>
    /// A curve belongs to the keyframe that starts a segment: "stepped" at 1 s governs the time
    /// from 1 to 2, and "smooth" at 2 s the time from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]     // before the first keyframe: its value
    [InlineData(0.25, 10)]  // linear from 0 to 40
    [InlineData(0.5, 20)]
    [InlineData(1, 40)]     // exactly on a keyframe
    [InlineData(1.5, 40)]   // stepped: held until the next keyframe
    [InlineData(1.999, 40)]
    [InlineData(2, 80)]
    [InlineData(2.25, 80 - 80 * 0.15625f)] // smooth: smoothstep(0.25) = 0.15625
    [InlineData(2.5, 40)]
    [InlineData(5, 0)]      // after the last: its value
    public void Rotation_follows_each_keyframes_curve(float time, float expected)
    {
        var arm = Pose(time).FindBone("arm")!;

        Assert.Equal(expected, arm.Rotation, Precision);
    }

    /// <summary>
    /// At 1 s the offset is halfway between (10, −10) and (20, 10), that is (15, 0), which added to
    /// the setup position gives (45, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 40, -10)]    // arm setup (30, 0) plus the first offset, held before its time
    [InlineData(1, 45, 0)]
    [InlineData(2, 50, 10)]
    public void Translation_is_added_to_the_setup_position(float time, float x, float y)
    {
        var arm = Pose(time).FindBone("arm")!;

        Assert.Equal((x, y), (arm.X, arm.Y));
    }

    [Fact]
    public void Scale_multiplies_and_colour_interpolates_per_channel()
    {
        var skeleton = Pose(0.5f);

        Assert.Equal(2, skeleton.FindBone("arm")!.ScaleX, Precision);
        Assert.Equal(0.75f, skeleton.FindBone("arm")!.ScaleY, Precision);
        var color = skeleton.FindSlot("hand")!.Color;
        Assert.Equal(0.5f, color.X, Precision);
        // Alpha runs from 00 to 80 hex, which is 128 of 255, so halfway is half of that. Red falls
        // from 1 to 0.5 independently of alpha.
        Assert.Equal(0.5f * 128 / 255, color.W, Precision);
    }

    /// <summary>
    /// The duration is 3 s because the rotation's last keyframe is the latest of all the timelines.
    /// Looping turns 3.5 s into 0.5 s, and playing once stops at 3 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(3.5f, true, 0.5f)]
    [InlineData(3.5f, false, 3)]
    public void Looping_wraps_the_time_and_playing_once_holds_the_end(float time, bool loop, float localTime)
    {
        var animation = Data.FindAnimation("curves")!;

        Assert.Equal(3, animation.Duration);
        Assert.Equal(localTime, animation.LocalTime(time, loop), Precision);
    }

    private static SkeletonPose Pose(float time)
    {
        var skeleton = new SkeletonPose(Data);
        Data.FindAnimation("curves")!.Apply(skeleton, time, loop: false, alpha: 1);
        return skeleton;
    }
}
