/*
 * Drives a scroll rect with simulated pointer, wheel and frame steps and checks where its content
 * ends up. ScrollViewBed supplies the engine and a 100 x 100 view, by default with content 100
 * wide and 400 tall, so the vertical range is 300 and a normalised position v stands for y = (1 -
 * v) * 300. Window y grows downwards while the content's y grows upwards, so a pointer moving up
 * raises the content's position. Tests that need another content size call Rebuild before touching
 * the view.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rebuild swaps in a bed of another size.
    /// </summary>
    private ScrollViewBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Read through the bed on each use, so it follows a Rebuild; a scroll rect kept in a local
    /// from before would belong to a disposed engine.
    /// </summary>
    private ScrollRect Scroll => _bed.Scroll;

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_from_where_the_drag_began_along_the_scrolling_axes_only()
    {
        Scroll.Horizontal = false;
        _bed.Press(50, 80);
        // The drag begins once the pointer moved the threshold; the content follows from there.
        _bed.MoveTo(50, 70);
        Assert.Equal(Vector2.Zero, _bed.Position);
        // The drag began at y = 70, so 40 gives 30 and, below, 45 gives 25: the offset is taken
        // from that start. The 20 pixels sideways are dropped because Horizontal is off.
        _bed.MoveTo(70, 40);

        Assert.Equal(new Vector2(0, 30), _bed.Position);
        _bed.MoveTo(70, 45);
        Assert.Equal(new Vector2(0, 25), _bed.Position);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Elastic_content_pulled_past_an_edge_resists_and_springs_back_in_about_the_elasticity_without_overshooting(float elasticity)
    {
        Scroll.Elasticity = elasticity;
        // The drag begins at 30 and ends at 70, a pull of 40 past the top edge; the range checked
        // below shows that less than or about half of it reaches the content.
        _bed.DragFrom(new Vector2(50, 20), new Vector2(50, 70));
        // Held still, so that the release carries no speed.
        _bed.Engine.Frames(40);
        var pulled = _bed.Position.Y;
        Assert.InRange(pulled, -20, -10);

        _bed.Release();
        _bed.Engine.RunFor(elasticity);
        // After one elasticity period 30 to 50 percent of the pull must remain, which ties the
        // spring's pace to the setting for both values.
        Assert.InRange(_bed.Position.Y / pulled, 0.3f, 0.5f);
        // Sampled after each frame, since an overshoot that swings back would not show in the
        // final position. Pulled content has a negative y, so overshooting means going above zero.
        var highest = float.MinValue;
        for (var t = 0f; t < 4 * elasticity; t += (float)EngineBed.Frame60)
        {
            _bed.Engine.Frame();
            highest = Math.Max(highest, _bed.Position.Y);
        }
        // Within rounding of the edge.
        Assert.InRange(_bed.Position.Y, pulled * 0.01f, 0.001f);
        Assert.True(highest <= 0.001f, $"the content overshot the edge to {highest}");
    }

    [Fact]
    public void Clamped_content_stops_at_both_edges_while_dragged_and_after_a_fling()
    {
        Scroll.MovementType = MovementType.Clamped;
        _bed.DragFrom(new Vector2(50, 20), new Vector2(50, 70));
        Assert.Equal(0, _bed.Position.Y);
        _bed.Release();

        // This places the content at (1 - 0.1) * 300 = 270. The drag below begins at 95 and ends
        // at 5, so it asks for 360 and has to stop at 300.
        Scroll.VerticalNormalizedPosition = 0.1f;
        _bed.DragFrom(new Vector2(50, 85), new Vector2(50, 5));
        Assert.Equal(300, _bed.Position.Y);
        _bed.Release();
        _bed.Engine.Frames(10);

        Assert.Equal(300, _bed.Position.Y);
        Assert.Equal(Vector2.Zero, Scroll.Velocity);
    }

    [Theory]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    public void A_glide_keeps_the_deceleration_rate_of_its_speed_each_second_and_stops(float rate)
    {
        // At the lower rate the content travels about 432 in the first second, more than the range
        // of 300, so an edge would spoil the measurement.
        Scroll.MovementType = MovementType.Unrestricted;
        Scroll.DecelerationRate = rate;
        Scroll.Velocity = new Vector2(0, 1000);

        _bed.Engine.RunFor(1);
        Assert.Equal(1000 * rate, Scroll.Velocity.Y, 1000 * rate * 0.01f);
        // The way covered is the integral of the falling speed.
        Assert.Equal(1000 * (rate - 1) / MathF.Log(rate), _bed.Position.Y, 1000 * 0.02f);

        _bed.Engine.RunFor(10);
        // Decay alone would never reach zero: at a rate of 0.5 about 0.49 would be left after 11
        // seconds. The exact comparison therefore needs slow glides to be cut to a full stop.
        Assert.Equal(Vector2.Zero, Scroll.Velocity);
        var stopped = _bed.Position;
        _bed.Engine.Frames(5);
        Assert.Equal(stopped, _bed.Position);
    }

    [Fact]
    public void A_fling_glides_on_after_the_release_with_inertia_and_stops_there_without()
    {
        Scroll.MovementType = MovementType.Unrestricted;
        _bed.DragFrom(new Vector2(50, 90), new Vector2(50, 40));
        var released = _bed.Position.Y;
        _bed.Release();
        _bed.Engine.Frames(5);
        Assert.True(Scroll.Velocity.Y > 100, $"speed after the release {Scroll.Velocity.Y}");
        Assert.True(_bed.Position.Y > released + 20, $"the content stayed at {_bed.Position.Y}");

        // The first glide is still running; without this stop it could carry on into the second
        // measurement.
        Scroll.StopMovement();
        Scroll.Inertia = false;
        var before = _bed.Position.Y;
        _bed.DragFrom(new Vector2(50, 90), new Vector2(50, 40));
        _bed.Release();
        _bed.Engine.Frames(5);
        // The drag begins at 100, ten pixels below the press, and ends at 40, so the content moves
        // 60 and must not go further once released.
        Assert.Equal(before + 60, _bed.Position.Y, 0.01f);
    }

    [Fact]
    public void Glides_and_springs_run_on_unscaled_time_so_a_paused_game_still_scrolls()
    {
        Time.TimeScale = 0;
        Scroll.Velocity = new Vector2(0, 500);
        _bed.Engine.Frames(5);
        // Five frames at a speed of 500 cover roughly 40 units at 60 frames a second, before
        // deceleration.
        Assert.True(_bed.Position.Y > 20, $"the content stayed at {_bed.Position.Y}");

        // A position of 1.5 stands for (1 - 1.5) * 300 = -150, past the top edge; the content has
        // to be at rest on the edge a second later although the time scale is still zero.
        Scroll.VerticalNormalizedPosition = 1.5f;
        _bed.Engine.RunFor(1);
        Assert.Equal(0, _bed.Position.Y, 0.001f);
    }

    [Fact]
    public void StopMovement_and_a_new_press_stop_a_glide_where_it_is()
    {
        Scroll.MovementType = MovementType.Unrestricted;
        Scroll.Velocity = new Vector2(0, 500);
        _bed.Engine.Frames(3);
        Scroll.StopMovement();
        var stopped = _bed.Position;
        _bed.Engine.Frames(3);
        Assert.Equal((stopped, Vector2.Zero), (_bed.Position, Scroll.Velocity));

        Scroll.Velocity = new Vector2(0, 500);
        _bed.Press(50, 50);
        // Read after the press, whose own frame is part of Press; from here on the held button
        // must keep the content still.
        stopped = _bed.Position;
        _bed.Engine.Frames(3);
        Assert.Equal(stopped, _bed.Position);
    }

    /// <summary>
    /// A negative vertical notch raises y and a positive horizontal one lowers x. Where a single
    /// axis scrolls, the wheel's other axis drives it too: 3 sideways notches at a sensitivity of
    /// 10 move vertical content by 30.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, -2, 0, 20)]
    [InlineData(false, true, 0, 1, 0, -10)]
    [InlineData(false, true, 3, 0, 0, 30)]
    [InlineData(true, false, 0, -2, -20, 0)]
    [InlineData(true, false, 2, 0, -20, 0)]
    [InlineData(true, true, 1, -1, -10, 10)]
    public void The_wheel_scrolls_by_its_notches_times_the_sensitivity(bool horizontal, bool vertical, float wheelX, float wheelY, float x, float y)
    {
        Rebuild(contentWidth: 400, contentHeight: 400);
        Scroll.Horizontal = horizontal;
        Scroll.Vertical = vertical;
        Scroll.ScrollSensitivity = 10;
        // The middle is (-150, 150), which leaves room in both directions so that no edge cuts the
        // 10 to 30 units short.
        Scroll.NormalizedPosition = new Vector2(0.5f, 0.5f);
        var start = _bed.Position;

        _bed.Wheel(wheelX, wheelY);

        Assert.Equal(start + new Vector2(x, y), _bed.Position);
    }

    [Fact]
    public void The_wheel_stops_clamped_content_at_the_end()
    {
        Scroll.MovementType = MovementType.Clamped;
        Scroll.ScrollSensitivity = 40;
        Scroll.VerticalNormalizedPosition = 0.1f;

        // From 270 the two notches of 40 would lead to 350; clamping ends them at 300.
        _bed.Wheel(0, -2);

        Assert.Equal(300, _bed.Position.Y);
    }

    /// <summary>
    /// With 400 x 400 content both ranges are 300, so x = -horizontal * 300 and y = (1 - vertical)
    /// * 300; a vertical 0.25 gives 225.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 0, 0, 300)]
    [InlineData(0.25f, 0, 0, 225)]
    [InlineData(1, 0.5f, -150, 0)]
    [InlineData(1, 1, -300, 0)]
    public void Normalised_positions_place_the_content_and_read_back(float vertical, float horizontal, float x, float y)
    {
        Rebuild(contentWidth: 400, contentHeight: 400);
        Scroll.VerticalNormalizedPosition = 1;

        Scroll.VerticalNormalizedPosition = vertical;
        Scroll.HorizontalNormalizedPosition = horizontal;

        Assert.Equal(new Vector2(x, y), _bed.Position);
        Assert.Equal(new Vector2(horizontal, vertical), Scroll.NormalizedPosition);
        // A further frame shows that the placed content is taken as being in range and is not
        // sprung elsewhere.
        _bed.Engine.Frame();
        Assert.Equal(new Vector2(x, y), _bed.Position);
    }

    [Fact]
    public void Content_that_fits_the_viewport_stays_at_its_pivot_edge()
    {
        Rebuild(contentWidth: 60, contentHeight: 60);

        Scroll.NormalizedPosition = new Vector2(1, 0);
        _bed.Wheel(0, -3);
        // Content smaller than the view has no range to scroll. The frames give an elastic pull
        // from the wheel time to settle, hence the tolerance on y only.
        _bed.Engine.Frames(30);

        Assert.Equal(0, _bed.Position.X);
        Assert.Equal(0, _bed.Position.Y, 0.001f);
    }

    [Fact]
    public void Value_changes_are_heard_once_a_frame_with_the_normalised_position_and_not_at_rest()
    {
        using var log = new LogRecorder();
        var heard = new List<Vector2>();
        // Added before the recording listener, so the test also proves that an exception in one
        // listener is logged and does not keep the next from being called.
        Scroll.OnValueChanged.AddListener(_ => throw new InvalidOperationException("a broken listener"));
        Scroll.OnValueChanged.AddListener(heard.Add);
        _bed.Engine.Frames(3);
        Assert.Empty(heard);

        Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Empty(heard);
        _bed.Engine.Frames(3);
        // One entry after three frames: the change is reported by a frame, not by the setter, and
        // is not repeated. X is 0 because the content is as wide as the view.
        Assert.Equal([new Vector2(0, 0.5f)], heard);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("a broken listener", StringComparison.Ordinal));

        // The content stays at 150 while its range grows to 600, so the normalised position alone
        // changes, to 0.75, and that counts as a change.
        _bed.Content.SizeDelta = new Vector2(100, 700);
        _bed.Engine.Frame();
        Assert.Equal(2, heard.Count);
        Assert.Equal(1 - 150f / 600, heard[1].Y, 0.0001f);
    }

    [Fact]
    public void Content_resized_by_its_layout_changes_the_range_in_the_next_frame_without_a_draw()
    {
        var column = _bed.Content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The items keep their own height of 40, so five of them make the content 200 tall and
        // leave a range of 100.
        column.ChildControlHeight = false;
        _bed.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) UiBed.Add<RectTransform>(_bed.Content, $"item {i}", 0, 0, 100, 40);
        Scroll.MovementType = MovementType.Clamped;

        _bed.Engine.Frame();
        Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(100, _bed.Position.Y);

        UiBed.Add<RectTransform>(_bed.Content, "item 5", 0, 0, 100, 40);
        // No frame runs after the sixth item is added, so the setter itself has to see the new
        // height of 240 to reach 140.
        Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(140, _bed.Position.Y);
    }

    [Fact]
    public void Rebuild_after_moving_the_content_under_a_drag_turns_the_jump_into_no_fling()
    {
        Scroll.MovementType = MovementType.Unrestricted;
        // The drag begins at 90 and returns to 80, which leaves the content at 10; the frames held
        // still then let the speed die away.
        _bed.DragFrom(new Vector2(50, 80), new Vector2(50, 80));
        _bed.Engine.Frames(40);

        // Code shifts the content (as a list that rearranges its items does), then restarts the drag from there.
        _bed.Content.AnchoredPosition += new Vector2(0, 200);
        // Rebuild takes the shifted position as the new base for measuring speed; 200 units within
        // one frame would otherwise look like a violent fling. OnBeginDrag then anchors the drag
        // at the current pointer and content.
        Scroll.Rebuild();
        Scroll.OnBeginDrag(_bed.LeftPointer);
        _bed.Engine.Frame();
        Assert.True(MathF.Abs(Scroll.Velocity.Y) < 1, $"speed {Scroll.Velocity.Y}");
        _bed.MoveTo(50, 70);
        // The content stood at 210 and the pointer moved up by 10. Measured from the first drag
        // start it would have jumped back to 20.
        Assert.Equal(220, _bed.Position.Y, 0.01f);
    }

    private void Rebuild(float contentWidth, float contentHeight)
    {
        // The old engine goes first, so that two never run side by side over static state such as
        // Time.
        _bed.Dispose();
        _bed = new ScrollViewBed(contentWidth, contentHeight);
    }
}
