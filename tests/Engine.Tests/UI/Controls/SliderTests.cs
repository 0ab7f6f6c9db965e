/*
 * Checks how a slider turns presses, drags, arrow keys and assignments into a value, and how its
 * fill and handle follow. NewSlider builds the slider with both parts and a listener that collects
 * the reported values, so tests can also check that nothing was reported twice or without a
 * change. Expected values come from the track's position on the canvas: a track from 10 to 110
 * puts x 35 at a quarter.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly ControlBed _bed = new();
    private readonly List<float> _changes = [];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Both points are a quarter along their axis: x 35 in 10..110 and y 25 in 0..100. The two
    /// reversed directions count from the other end and give 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 35f, 50f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 35f, 50f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 60f, 25f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 60f, 25f, 0.75f)]
    public void A_press_on_the_track_jumps_there_and_fill_and_handle_follow_in_the_slider_direction(SliderDirection direction, float x, float y, float expected)
    {
        // A 100×100 square, so each axis maps the same: 10..110 by 0..100.
        var slider = NewSlider(10, 0, 100, 100);
        slider.Direction = direction;

        _bed.Click(x, y);

        Assert.Equal(expected, slider.NormalizedValue, 3);
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var fill = slider.FillRect!;
        // The fill starts at the end where the value is 0. Reversed at 0.75 it spans the anchors
        // 0.25 to 1, and the handle sits at 0.25.
        Assert.Equal(reversed ? (1 - expected, 1f) : (0f, expected), (fill.AnchorMin[axis], fill.AnchorMax[axis]), Close);
        Assert.Equal(reversed ? 1 - expected : expected, slider.HandleRect!.AnchorMin[axis], 3);
        Assert.Equal([slider.Value], _changes);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grip_point_moves_in_whole_steps_and_stops_at_the_ends()
    {
        var slider = NewSlider(10, 40, 100, 20);
        // The maximum is raised before the value is set, since 5 would be clamped to 1 in the
        // default range. The setup's own reports are then cleared.
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        _changes.Clear();

        // The handle (10 wide) sits at 60; took 3 pixels right of its middle, the value stays until the pointer moves.
        _bed.Press(63, 50);
        Assert.Equal(5, slider.Value);
        _bed.MoveTo(64, 50);
        Assert.Equal(5, slider.Value);
        // The grip is 3 right of the middle, so 84 puts the middle at 81, which is 7.1 in the
        // range and rounds to 7. At 64 it was 5.1, still 5, so no change was reported.
        _bed.MoveTo(84, 50);
        Assert.Equal(7, slider.Value);
        _bed.MoveTo(190, 50);
        _bed.Release();
        Assert.Equal(10, slider.Value);
        Assert.Equal([7f, 10f], _changes);

        slider.Interactable = false;
        _bed.Click(20, 50);
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void Arrow_keys_along_the_slider_step_its_value_and_across_it_navigate()
    {
        var slider = NewSlider(10, 40, 100, 20);
        // The range is now -1 to 1, and one key press moves a tenth of it, 0.2.
        slider.MinValue = -1;
        slider.Value = 0;
        var below = _bed.Add<Button>("below", 10, 0, 30, 20);
        slider.Select();

        _bed.Keys(KeyCode.RightArrow);
        Assert.Equal(0.2f, slider.Value, 4);
        _bed.Keys(KeyCode.LeftArrow);
        _bed.Keys(KeyCode.LeftArrow);
        Assert.Equal(-0.2f, slider.Value, 4);
        // With the direction reversed, the left arrow raises the value, from -0.2 to 0.
        slider.Direction = SliderDirection.RightToLeft;
        _bed.Keys(KeyCode.LeftArrow);
        Assert.Equal(0f, slider.Value, 4);

        _bed.Keys(KeyCode.DownArrow);
        Assert.Same(below.SceneObject, _bed.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Values_outside_the_range_are_clamped_and_a_range_change_pulls_the_value_in()
    {
        var slider = NewSlider(10, 40, 100, 20);
        // The default range is 0 to 1, so 3 becomes 1 and -3 becomes 0. Raising the minimum to 2
        // then pulls the value up to 2.
        slider.Value = 3;
        slider.Value = -3;
        Assert.Equal(0, slider.Value);
        slider.MinValue = 2;
        slider.MaxValue = 4;
        Assert.Equal((2f, 0f), (slider.Value, slider.NormalizedValue));
        // Half of the range 2 to 4 is 3.
        slider.NormalizedValue = 0.5f;
        Assert.Equal(3, slider.Value);
        // NaN cannot be clamped, so it is refused with an exception and nothing is reported.
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
        Assert.Equal([1f, 0f, 2f, 3f], _changes);
    }

    /// <summary>
    /// Compares pairs of anchors within 0.001. It has no hash function, so it serves for comparing
    /// only, not as a key comparer.
    /// </summary>
    private static IEqualityComparer<(float, float)> Close { get; } =
        EqualityComparer<(float, float)>.Create((a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f);

    private Slider NewSlider(float x, float y, float width, float height)
    {
        var slider = _bed.Add<Slider>("volume", x, y, width, height);
        slider.FillRect = Stretched(slider, "fill", Vector2.Zero);
        slider.HandleRect = Stretched(slider, "handle", new Vector2(10, 10));
        // Attached last, so nothing that assigning the fill and the handle might report reaches
        // the list.
        slider.OnValueChanged.AddListener(_changes.Add);
        return slider;
    }

    // A child spanning its anchors, which the slider sets.
    private static RectTransform Stretched(Component parent, string name, Vector2 sizeDelta)
    {
        var image = UiBed.AddImage(parent, name, 0, 0, 0, 0, Color.Blue);
        var rect = image.RectTransform;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = sizeDelta;
        return rect;
    }
}
