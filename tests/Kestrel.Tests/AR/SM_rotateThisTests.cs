/*
 * Tests that SM_rotateThis turns its object over time and goes back to the first recorded rotation
 * when enabled again.
 */
using System.Numerics;
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class SM_rotateThisTests : IDisposable
{
    private readonly KestrelBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void It_turns_about_its_own_axes_and_each_later_enable_starts_from_the_first_pose()
    {
        var start = Rotations.Euler(0, 30, 0);
        var coin = new SceneObject("Coin");
        coin.Transform.LocalRotation = start;
        var rotator = coin.AddComponent<SM_rotateThis>();
        Assert.False(rotator.firstEnable);
        Assert.Equal(30, rotator.startY, 1e-3f);

        _bed.Frames(30);
        // Half a second gives 45 degrees, and multiplying on the right turns about the object's
        // own axes.
        AssertRotation(start * Rotations.Euler(45, 0, 0), coin.Transform.LocalRotation);

        rotator.Enabled = false;
        _bed.Frames(10);
        AssertRotation(start * Rotations.Euler(45, 0, 0), coin.Transform.LocalRotation);
        // An unrelated rotation, so the restored pose cannot match by chance.
        coin.Transform.LocalRotation = Rotations.Euler(0, 0, 80);
        rotator.Enabled = true;

        AssertRotation(start, coin.Transform.LocalRotation);
        Assert.Equal(30, rotator.startY, 1e-3f);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value; 0.99999
    /// allows about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"Expected {expected}, got {actual}.");
}
