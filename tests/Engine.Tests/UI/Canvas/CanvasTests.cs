/*
 * Tests how canvases scale, stack, fade and notify the components below them. UiBed supplies the
 * canvases and a 200 × 100 pixel screen; most tests build a small tree, draw it and compare single
 * pixels, so the rectangles are chosen to overlap exactly where the samples are taken. The scaling
 * test calls the scaler's calculation directly without drawing, and the last test uses
 * CanvasListener to record which change messages arrive.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly UiBed _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The factor is 2 raised to the blend of the two ratios' base-2 logarithms. For 1600 × 600
    /// against 800 × 600 the ratios are 2 and 1, and match 0.5 gives 2^0.5 = 1.4142. For 400 × 1200
    /// they are 0.5 and 2, whose logarithms cancel to 1, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 0f, 2f)]
    [InlineData(1600, 1200, 1f, 2f)]
    [InlineData(1600, 600, 0f, 2f)]
    [InlineData(1600, 600, 1f, 1f)]
    [InlineData(1600, 600, 0.5f, 1.4142135f)]
    [InlineData(400, 1200, 0.5f, 1f)]
    [InlineData(400, 300, 0.25f, 0.5f)]
    public void Scale_with_screen_size_matches_width_and_height_in_log_space(int width, int height, float match, float expected)
    {
        var scaler = _ui.NewCanvas("c").SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ScaleFactorFor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_in_units_of_its_scale()
    {
        var canvas = _ui.NewCanvas("c");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 2;
        var panel = UiBed.Add<RectTransform>(canvas, "panel", 0, 0, 0, 0);
        // The panel is added with zero size; moving its upper anchor to the far corner stretches
        // it over the whole canvas.
        panel.AnchorMax = Vector2.One;
        var corners = new Vector3[4];

        _ui.Draw();
        panel.GetWorldCorners(corners);

        // At scale 2 the 200 × 100 screen measures 100 × 50 canvas units, while world corners stay
        // in pixels: corner 2, the top right, is at (200, 100).
        Assert.Equal(new Vector2(100, 50), canvas.RectTransform.Rect.Size);
        Assert.Equal(2, canvas.ScaleFactor);
        Assert.Equal(new Vector3(200, 100, 0), corners[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ScaleFactor = 0);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_a_nested_canvas_draws_inside_its_parent_unless_it_overrides_or_is_disabled()
    {
        var top = _ui.NewCanvas("top", sortingOrder: 5);
        var bottom = _ui.NewCanvas("bottom", sortingOrder: -1);
        UiBed.AddImage(top, "red", 0, 0, 100, 100, Color.Red);
        UiBed.AddImage(bottom, "green", 50, 0, 100, 100, Color.Green);
        // Spans x 120 to 200, over part of the green image (50 to 150) and under the yellow one
        // (100 to 200) on the top canvas.
        var nested = UiBed.Add<Engine.UI.Canvas>(bottom, "nested", 120, 0, 80, 100);
        UiBed.AddImage(nested, "blue", 0, 0, 80, 100, Color.Blue);
        var covering = UiBed.AddImage(top, "yellow", 100, 0, 100, 100, Color.Yellow);

        var inline = _ui.Draw();
        // Sorting for itself at 9, the nested canvas leaves its parent's place at -1 and passes
        // the top canvas at 5, so blue covers yellow.
        nested.OverrideSorting = true;
        nested.SortingOrder = 9;
        var alone = _ui.Draw();
        nested.Enabled = false;
        // Yellow has to go as well, or it would hide whether blue is gone. Column 140 then shows
        // green, and 170, past green's edge at 150, shows bare background.
        covering.SceneObject.SetActive(false);
        var hidden = _ui.Draw();

        Assert.Equal(Color.Red, _ui.PixelAt(inline, 75, 50));
        Assert.Equal(Color.Yellow, _ui.PixelAt(inline, 150, 50));
        Assert.Equal(Color.Blue, _ui.PixelAt(alone, 150, 50));
        Assert.Equal(Color.Green, _ui.PixelAt(hidden, 140, 50));
        Assert.Equal(UiBed.Background, _ui.PixelAt(hidden, 170, 50));
        Assert.Equal(-1, bottom.RenderOrder);
        Assert.Equal(9, nested.RenderOrder);
    }

    [Fact]
    public void Engine_ui_draws_below_the_toolkit_layer()
    {
        UiBed.AddImage(_ui.NewCanvas("c"), "red", 0, 0, 200, 100, Color.Red);
        RenderLayers.Add(RenderLayers.UiToolkit, g => g.FillRectangle(new Rect(0, 0, 10, 10), Color.Blue));
        var pixels = _ui.Draw();
        // Both rectangles cover (5, 5), so blue there shows that the toolkit layer is drawn later.
        Assert.Equal(Color.Blue, _ui.PixelAt(pixels, 5, 5));
        Assert.Equal(Color.Red, _ui.PixelAt(pixels, 50, 50));
    }

    [Fact]
    public void Groups_multiply_their_alpha_unless_told_to_ignore_the_groups_above()
    {
        var canvas = _ui.NewCanvas("c");
        var outer = UiBed.Add<CanvasGroup>(canvas, "outer", 0, 0, 200, 100);
        outer.Alpha = 0.5f;
        var faded = UiBed.AddImage(outer, "faded", 0, 0, 50, 100, Color.White);
        var inner = UiBed.Add<CanvasGroup>(outer, "inner", 100, 0, 100, 100);
        inner.Alpha = 0.5f;
        UiBed.AddImage(inner, "twice", 0, 0, 50, 100, Color.White);
        var alone = UiBed.Add<CanvasGroup>(outer, "alone", 150, 0, 50, 100);
        alone.IgnoreParentGroups = true;
        UiBed.AddImage(alone, "own", 0, 0, 50, 100, Color.White);

        var pixels = _ui.Draw();

        // One group at 0.5 leaves 255 × 0.5 = 127.5, and two nested ones 255 × 0.25 = 63.75; the
        // ranges allow for rounding. The third image ignores the outer group and stays fully
        // white.
        Assert.InRange(_ui.PixelAt(pixels, 25, 50).R, 126, 129);
        Assert.InRange(_ui.PixelAt(pixels, 125, 50).R, 62, 65);
        Assert.Equal(Color.White, _ui.PixelAt(pixels, 175, 50));
        Assert.NotNull(faded);
    }

    [Fact]
    public void Group_and_canvas_changes_reach_the_components_below()
    {
        var canvas = _ui.NewCanvas("c");
        var group = UiBed.Add<CanvasGroup>(canvas, "group", 0, 0, 10, 10);
        var listener = UiBed.Add<CanvasListener>(group, "listener", 0, 0, 10, 10);
        // Drops whatever messages arrived while the tree was being built.
        listener.Heard.Clear();

        group.Alpha = 0.3f;
        // Setting the same value again must send no second message.
        group.Alpha = 0.3f;
        // Leaving the canvas is itself a hierarchy change. After it the listener is no longer
        // below the canvas, so disabling the canvas adds nothing.
        listener.Transform.SetParent(null);
        canvas.Enabled = false;

        Assert.Equal(["group", "hierarchy"], listener.Heard);
    }

    private sealed class CanvasListener : EngineBehaviour
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// Nothing here calls these two private methods: the engine finds them by name, so renaming
        /// one would silence it.
        /// </summary>
        private void OnCanvasGroupChanged() => Heard.Add("group");

        private void OnCanvasHierarchyChanged() => Heard.Add("hierarchy");
    }
}
