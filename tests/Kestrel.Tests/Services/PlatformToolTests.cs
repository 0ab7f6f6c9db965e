/*
 * Tests the platform helpers: the fixed time offset, the reported platform, and the calls that
 * only matter on a device. Two tests change process-wide settings and put them back in finally, so
 * that other tests are not affected.
 */
using Engine;
using Kestrel.Services;

namespace Kestrel.Tests.Services;

public sealed class PlatformToolTests
{
    [Theory]
    [InlineData("UTC")]
    [InlineData("America/New_York")]
    [InlineData("Asia/Kolkata")]
    [InlineData("Pacific/Chatham")]
    public void GetSecondsFromGMT_is_eight_hours_whatever_the_machine_zone(string zone)
    {
        var previous = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            // .NET caches the local zone, so the cache is cleared for the new TZ value to be read,
            // and again after restoring it.
            TimeZoneInfo.ClearCachedData();

            // 8 × 3600 = 28800, expected even for zones west of GMT or with a quarter-hour offset.
            Assert.Equal(28800, PlatformTool.GetSecondsFromGMT());
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    public void GetPlatform_answers_the_platform_the_player_runs_as(RuntimePlatform platform)
    {
        try
        {
            Application.Initialize(new ApplicationOptions { Platform = platform });

            Assert.Equal(platform, PlatformTool.GetPlatform());
        }
        finally
        {
            // Returns the application to default options, since the platform set above would
            // otherwise stay.
            Application.Initialize(new ApplicationOptions());
        }
    }

    [Fact]
    public void The_device_only_calls_answer_nothing()
    {
        // These two calls return nothing to check; the test only requires that they do not throw.
        PlatformRating.PopRating();
        PlatformTool.iosSaveImageToPhotosAlbum("/tmp/ar.jpg");

        Assert.Null(PlatformTool.GetEditorUrls());
        Assert.Equal("", PlatformUtil.GetOaid());
    }
}
