using Engine;
using Facets;
using Sdk.Ads;

namespace Sdk.Tests.Ads;

public sealed class RewardVideoAdTests
{
    [Fact]
    public void Request_caches_an_ad_after_the_load_delay_and_calls_back_off_the_main_thread()
    {
        using var bed = new AdBed();
        bed.Initialise();

        bed.Ad.Call("requestAd", bed.Activity);
        // Three frames make 0.75 s, still short of the bed's 1 s load delay; the two further
        // frames take the clock to 1.25 s.
        bed.Frames(3);
        Assert.False(bed.Ad.Call<bool>("IsCachedAd"));
        bed.Frame();
        bed.Frame();
        Assert.True(bed.Ad.Call<bool>("IsCachedAd"));
        // The cached flag is set on the frame, but the callback comes from another thread and may
        // arrive later, so the names can be compared only after this wait.
        bed.FramesUntil("onAdCached");

        Assert.True(bed.Ad.Call<bool>("IsCachedAd"));
        Assert.Equal(["onInit", "onRequestAd", "onAdCached"], bed.Listener.Names);
        Assert.DoesNotContain(bed.MainThread, bed.Listener.Threads);
    }

    [Fact]
    public void Configured_error_code_fails_every_load_with_its_message()
    {
        using var bed = new AdBed(new AdStandInOptions { LoadDelay = 0.5f, ErrorCode = 3, ErrorMessage = "no fill" });
        bed.Initialise();

        bed.Ad.Call("requestAd", bed.Activity);
        bed.FramesUntil("onAdCachedError");

        Assert.Equal([3, "no fill"], bed.Listener.ArgsOf("onAdCachedError"));
        Assert.False(bed.Ad.Call<bool>("IsCachedAd"));
    }

    [Fact]
    public void Request_before_init_reports_an_error()
    {
        using var bed = new AdBed();
        bed.Ad.Call("setListener", bed.Listener);

        bed.Ad.Call("requestAd", bed.Activity);
        // Waits without stepping frames, so the error must be reported without the engine's clock
        // moving.
        bed.WaitForCalls(1);

        Assert.Equal(["onAdCachedError"], bed.Listener.Names);
        Assert.Equal(RewardVideoAd.NotInitialisedErrorCode, bed.Listener.ArgsOf("onAdCachedError")[0]);
    }

    [Fact]
    public void Init_without_ids_fails()
    {
        using var bed = new AdBed();
        bed.Ad.Call("setListener", bed.Listener);

        // Only the first id is empty, which shows that one missing id is enough to fail.
        bed.Ad.Call("Init", bed.Activity, "", "9470351286014", false);
        bed.WaitForCalls(1);

        Assert.Equal(["onInitFail"], bed.Listener.Names);
    }

    [Fact]
    public void Shown_video_counts_down_then_rewards_and_only_then_can_be_closed()
    {
        using var bed = new AdBed();
        bed.Initialise();
        bed.Ad.Call("requestAd", bed.Activity);
        bed.FramesUntil("onAdCached");

        bed.Ad.Call("showAd");
        bed.FramesUntil("onShowAd");
        var overlay = bed.Overlay;
        Assert.NotNull(overlay);
        // Showing uses up the cached ad, so another request is needed before the next show.
        Assert.False(bed.Ad.Call<bool>("IsCachedAd"));
        Assert.StartsWith("video ", overlay.CountdownText);

        bed.Tap(overlay.contentPane!.GetChild("video")!);
        // Tapped before the reward is due: the overlay must stay open and no onAdClosed may
        // follow.
        bed.Tap(overlay.closeButton!);
        bed.FramesUntil("onAdClicked");
        Assert.True(overlay.isShowing);

        bed.FramesUntil("onAdReward");
        Assert.Equal("video 0", overlay.CountdownText);
        // The reward alone does not close the video. It only lets the close button work, which the
        // next tap relies on.
        Assert.DoesNotContain("onAdClosed", bed.Listener.Names);

        bed.Tap(overlay.closeButton!);
        bed.FramesUntil("onAdClosed");

        Assert.False(overlay.isShowing);
        Assert.Equal(["onInit", "onRequestAd", "onAdCached", "onShowAd", "onAdClicked", "onAdReward", "onAdClosed"],
            bed.Listener.Names);
        Assert.DoesNotContain(bed.MainThread, bed.Listener.Threads);
    }

    [Theory]
    [InlineData("", "{0} 秒后获得奖励", "已获得奖励")]
    [InlineData("en", "Reward in {0} s", "Reward earned")]
    public void The_video_moves_and_counts_down_in_the_ui_language_and_its_close_button_appears_with_the_reward(string branch, string start, string end)
    {
        using var bed = new AdBed();
        // The branch is static and outlives the bed, so it is put back in the finally block;
        // otherwise a failed assertion would leave later tests in the wrong language.
        Facets.UIPackage.branch = branch;
        try
        {
            bed.Initialise();
            bed.Ad.Call("requestAd", bed.Activity);
            bed.FramesUntil("onAdCached");
            bed.Ad.Call("showAd");
            bed.FramesUntil("onShowAd");
            var overlay = bed.Overlay!;
            var sun = overlay.contentPane!.GetChild("sun")!;
            // The label and the seconds are read together, before any more frames run, because
            // both change as the video plays. Cutting off the "video " prefix leaves the number
            // that the localised text must contain.
            var (label, seconds) = (overlay.CountdownLabel, overlay.CountdownText["video ".Length..]);
            var before = sun.x;

            // Four frames are 1 s of the 3 s video: enough for the sun to move, but too early for
            // the reward, so the close button must still be hidden.
            bed.Frames(4);
            var moved = sun.x;

            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, start, seconds), label);
            Assert.True(moved > before, "nothing moves in the video");
            Assert.False(overlay.closeButton!.visible);
            bed.FramesUntil("onAdReward");
            Assert.Equal(end, overlay.CountdownLabel);
            Assert.True(overlay.closeButton.visible && overlay.closeButton.touchable);
        }
        finally
        {
            Facets.UIPackage.branch = "";
        }
    }

    [Fact]
    public void Show_without_a_cached_ad_shows_nothing()
    {
        using var bed = new AdBed();
        bed.Initialise();

        bed.Ad.Call("showAd");
        bed.Frames(2);

        Assert.Null(bed.Overlay);
        // A show with nothing cached is ignored silently, without any error callback.
        Assert.Equal(["onInit"], bed.Listener.Names);
    }

    [Fact]
    public void Dispose_takes_the_video_away_and_stops_the_callbacks()
    {
        using var bed = new AdBed();
        bed.Initialise();
        bed.Ad.Call("requestAd", bed.Activity);
        bed.FramesUntil("onAdCached");
        bed.Ad.Call("showAd");
        bed.FramesUntil("onShowAd");

        // The bed's own Dispose sends this call again at the end of the test, so the ad has to
        // accept being disposed twice.
        bed.Ad.Call("Dispose");
        // Twenty frames are 5 s, longer than the whole 3 s video, so a reward that was still
        // pending would have come by now.
        bed.Frames(20);

        Assert.Null(bed.Overlay);
        Assert.Null(SceneObject.Find("TesseraAd (desktop)"));
        Assert.DoesNotContain("onAdReward", bed.Listener.Names);
    }

    [Fact]
    public void A_listener_of_another_interface_is_refused()
    {
        using var bed = new AdBed();

        // The interface is checked when the listener is set, and not at the first callback.
        var error = Assert.Throws<AndroidBridgeException>(() => bed.Ad.Call("setListener", new OtherListener()));

        Assert.Contains(AdStandIns.AdListenerInterface, error.Message);
    }

    [Fact]
    public void Unusable_options_are_refused_by_name()
    {
        // Options are checked in Register itself, so no engine or ad object is needed to see the
        // error.
        var error = Assert.Throws<ArgumentException>(() => AdStandIns.Register(new AdStandInOptions { VideoSeconds = 0 }));

        Assert.Contains("VideoSeconds", error.Message);
    }

    private sealed class OtherListener() : AndroidProxy("com.example.OtherListener");
}
