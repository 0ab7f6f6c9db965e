/*
 * Checks the star that plays at each touch, from the tap to its return to the pool. A tap adds a
 * star to movieClipInScene and to the root; when its animation ends it leaves both and goes to
 * movieClip, or is disposed if the pool is full. Both lists are static, and the stars advance only
 * when the bed runs frames.
 */
using System.Numerics;
using Engine;
using Facets;
using Kestrel.Launcher.Windows;

namespace Kestrel.Tests.Launcher.Windows;

public sealed class ClickStarTests : IDisposable
{
    private readonly WindowBed _bed = new();

    /// <summary>
    /// The bed is a field initialiser, so it is already set up when Init runs.
    /// </summary>
    public ClickStarTests() => ClickStar.Init();

    public void Dispose()
    {
        Time.TimeScale = 1;
        _bed.Dispose();
    }

    // A little longer than the star animation at its play speed.
    private static double PastStar()
    {
        // The package must be loaded before the probe can be created from it.
        UIPackage.AddPackage("Facets/Regular");
        var probe = UIPackage.CreateObject("Regular", "clickEffect")!.asCom!;
        // The play speed shortens the transition: 1 s at speed 2 would take 0.5 s, and the margin
        // makes the wait 0.6 s.
        var seconds = probe.GetTransition("t0")!.totalDuration / ClickStar.PlaySpeed + 0.1;
        probe.Dispose();
        return seconds;
    }

    [Fact]
    public void Ten_fast_taps_play_ten_stars_then_five_are_pooled_and_five_disposed()
    {
        var wait = PastStar();
        for (var i = 0; i < 10; i++) _bed.Tap(new Vector2(40 + 10 * i, 200));
        var stars = ClickStar.movieClipInScene.ToList();

        Assert.Equal(10, stars.Distinct().Count());
        Assert.All(stars, star => Assert.Same(GRoot.inst, star.parent));
        _bed.Run(wait);

        Assert.Empty(ClickStar.movieClipInScene);
        Assert.Equal(ClickStar.MaxPooled, ClickStar.movieClip.Count);
        // Of the ten stars five fit into the pool, and the other five are disposed.
        Assert.Equal(5, stars.Count(star => star.isDisposed));
        Assert.All(ClickStar.movieClip, star => Assert.Null(star.parent));

        // A new tap reuses a pooled star.
        _bed.Tap(new Vector2(100, 100));
        Assert.Contains(ClickStar.movieClipInScene[0], stars);
    }

    [Fact]
    public void A_star_sits_at_the_touch_and_plays_to_its_end_while_game_time_stands_still()
    {
        var wait = PastStar();
        Time.TimeScale = 0;
        var touch = new Vector2(300, 120);
        _bed.Tap(touch);
        var star = ClickStar.movieClipInScene.Single();

        // The touch is in screen coordinates, while the star's position is relative to the root,
        // hence the conversion.
        Assert.Equal(GRoot.inst.GlobalToLocal(touch), star.xy);
        Assert.Equal((0.7f, 0.7f), (star.scaleX, star.scaleY));
        Assert.False(star.touchable);
        _bed.Run(wait);

        Assert.Empty(ClickStar.movieClipInScene);
    }

    [Fact]
    public void A_tap_on_a_button_plays_a_star_and_still_clicks_the_button()
    {
        var button = new GButton();
        button.SetSize(200, 100);
        GRoot.inst.AddChild(button);
        var clicks = 0;
        button.onClick.Add(() => clicks++);

        _bed.Tap(button);

        Assert.Equal(1, clicks);
        Assert.Single(ClickStar.movieClipInScene);
        button.Dispose();
    }

    [Fact]
    public void When_closed_taps_start_no_star_but_playing_ones_finish()
    {
        var wait = PastStar();
        _bed.Tap(new Vector2(50, 50));
        ClickStar.close = true;
        _bed.Tap(new Vector2(60, 60));
        // The one star left is from the first tap; closing stops new stars but does not end those
        // that play.
        Assert.Single(ClickStar.movieClipInScene);

        _bed.Run(wait);

        Assert.Empty(ClickStar.movieClipInScene);
    }

    [Fact]
    public void RemoveAll_ends_every_playing_star()
    {
        // Seven stars are more than the pool takes, so RemoveAll has to respect the limit as well.
        for (var i = 0; i < 7; i++) _bed.Tap(new Vector2(20 * i, 20));

        ClickStar.RemoveAll();

        Assert.Empty(ClickStar.movieClipInScene);
        Assert.Equal(ClickStar.MaxPooled, ClickStar.movieClip.Count);
    }
}
