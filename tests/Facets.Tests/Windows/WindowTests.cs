/*
 * Exercises Window on a fresh UiBed with the demo package added and a 1920 × 1080 content scale.
 * The tests show, hide, tap and draw through the bed, then check hook order, modality, stacking,
 * placement and closing. RecordingWindow logs its hooks by name and gets its content in OnInit,
 * which runs on the first Show, so a window has no pane before that. The last test uses reflection
 * to pin down which members a subclass may override.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Windows;

public sealed class WindowTests : IDisposable
{
    private readonly UiBed _bed = new();

    public WindowTests()
    {
        DemoPackage.Add(_bed);
        GRoot.inst.SetContentScaleFactor(1920, 1080);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Show_and_hide_run_the_hooks_in_order_and_init_once()
    {
        var window = new RecordingWindow();

        window.Show();
        window.Hide();
        window.Show();

        // The second Show repeats the animation and OnShown but not OnInit, so content built in
        // OnInit is made once.
        Assert.Equal(["OnInit", "DoShowAnimation", "OnShown", "DoHideAnimation", "OnHide", "DoShowAnimation", "OnShown"], window.Calls);
        Assert.True(window.isShowing);
    }

    [Fact]
    public void Hide_of_a_hidden_window_does_nothing()
    {
        var window = new RecordingWindow();

        window.Hide();

        Assert.Empty(window.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Modal_window_blocks_touches_to_what_is_behind_it(bool madeModalInOnInit)
    {
        var behind = UIPackage.CreateObject("Demo", "Button")!.asButton!;
        GRoot.inst.AddChild(behind);
        var clicks = 0;
        behind.onClick.Add(() => clicks++);
        // The flag is set either before Show or from OnInit while Show is already under way; both
        // must block touches.
        var window = madeModalInOnInit ? new RecordingWindow { ModalFromOnInit = true } : new RecordingWindow { modal = true };
        window.Show();
        // Moves the window off the button, so the tap is stopped by the modal layer and not by the
        // window itself.
        window.SetXY(1000, 600);

        _bed.Tap(behind);
        Assert.Equal(0, clicks);
        Assert.True(GRoot.inst.hasModalWindow);

        window.HideImmediately();
        _bed.Tap(behind);
        Assert.Equal(1, clicks);
        Assert.False(GRoot.inst.hasModalWindow);
    }

    [Fact]
    public void Modal_layer_has_the_configured_colour()
    {
        UIConfig.modalLayerColor = new Color(0, 0, 0, 204);
        var window = new RecordingWindow { modal = true };
        window.Show();
        window.SetXY(1000, 600);
        var white = new GGraph();
        white.DrawRect(100, 100, 0, Color.Clear, Color.White);
        // Index 0 puts the white square beneath the modal layer, and the window has been moved
        // away, so the pixel at (10, 10) is white seen through the layer alone. The accepted range
        // leaves 2 either side of 51.
        GRoot.inst.AddChildAt(white, 0);

        var pixels = _bed.Draw();

        // White under 80 % black: 255 × 0.2.
        Assert.InRange(_bed.PixelAt(pixels, 10, 10).R, 49, 53);
    }

    [Fact]
    public void Sorting_order_keeps_a_window_on_top_of_later_ones()
    {
        // Shown first, so by show order alone the other window would end up above it.
        var exit = new RecordingWindow { sortingOrder = 199999 };
        var other = new RecordingWindow();

        exit.Show();
        other.Show();

        Assert.Same(exit, GRoot.inst.GetTopWindow());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touching_a_window_brings_it_to_front_only_when_switched_on(bool bringToFront)
    {
        UIConfig.bringWindowToFrontOnClick = bringToFront;
        var first = new RecordingWindow();
        var second = new RecordingWindow();
        first.Show();
        second.Show();
        // The second window was shown last and is on top. Moving it aside lets the tap at (10, 10)
        // inside the first window land on that one.
        second.SetXY(1000, 0);

        _bed.Tap(first.LocalToGlobal(new Vector2(10, 10)));

        Assert.Equal(bringToFront ? first : second, GRoot.inst.GetTopWindow());
    }

    [Fact]
    public void Center_and_full_screen_follow_the_root()
    {
        var window = new RecordingWindow();
        window.Show();

        window.Center();
        // The window is 800 × 400, so (1920 − 800) / 2 = 560 and (1080 − 400) / 2 = 340.
        Assert.Equal(new Vector2(560, 340), window.xy);
        // A wider or taller window keeps a centred window in the middle.
        GRoot.inst.SetSize(2400, 1400);
        // Center is not called again: the resize alone gives (2400 − 800) / 2 = 800 and (1400 −
        // 400) / 2 = 500.
        Assert.Equal(new Vector2(800, 500), window.xy);

        window.MakeFullScreen();
        Assert.Equal(new Vector2(2400, 1400), window.size);
        Assert.Equal(Vector2.Zero, window.xy);
    }

    [Fact]
    public void Close_button_of_the_content_hides_and_dispose_detaches()
    {
        // The graph is named closeButton, and the test taps window.closeButton without assigning
        // it, so the window has to find it in its content pane.
        _bed.Write("Facets/Win.xml", """
            <package name="Win"><component name="W" width="300" height="300">
              <graph name="closeButton" width="50" height="50"/>
            </component></package>
            """);
        UIPackage.AddPackage("Facets/Win");
        var window = new Window { contentPane = UIPackage.CreateObject("Win", "W")!.asCom };
        window.Show();

        _bed.Tap(window.closeButton!);
        Assert.False(window.isShowing);

        // Shown again so that Dispose meets a visible window and has to take it off the root
        // itself.
        window.Show();
        window.Dispose();
        Assert.False(window.isShowing);
        Assert.True(window.isDisposed);
    }

    [Fact]
    public void Window_offers_exactly_the_forwarded_overridable_members()
    {
        // Order does not matter, as both lists are sorted before they are compared. Overridable
        // properties appear as their get_ and set_ accessors.
        string[] expected =
        [
            "LayoutModalWaitPane", "OnInit", "OnShown", "OnHide", "DoShowAnimation", "DoHideAnimation", "Dispose",
            "closeEventHandler", "AddChildAt", "RemoveChildAt", "GetFirstChildInView", "HandleSizeChanged",
            "HandleGrayedChanged", "HandleControllerChanged", "UpdateBounds", "OnUpdate", "ConstructFromResource",
            "ConstructExtension", "ConstructFromXML", "Setup_AfterAdd", "get_filter", "set_filter", "get_blendMode",
            "set_blendMode", "get_text", "set_text", "get_icon", "set_icon", "HandlePositionChanged", "HandleScaleChanged",
            "HandleAlphaChanged", "Setup_BeforeAdd",
        ];

        // Keeps virtual, unsealed methods that are public or protected, and so can be overridden
        // from another assembly. The DeclaringType test drops those inherited from elsewhere, such
        // as object.ToString. Names are not made distinct, so a second overload of a listed name
        // fails the test too.
        var overridable = typeof(Window)
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.IsVirtual && !m.IsFinal && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly) && m.DeclaringType!.Assembly == typeof(Window).Assembly)
            .Select(m => m.Name)
            .ToArray();

        Assert.Equal(expected.Order(), overridable.Order());
    }

    private sealed class RecordingWindow : Window
    {
        public List<string> Calls { get; } = [];

        public bool ModalFromOnInit { get; init; }

        public override void OnInit()
        {
            Calls.Add(nameof(OnInit));
            contentPane = UIPackage.CreateObject("Demo", "Hint")!.asCom;
            if (ModalFromOnInit) modal = true;
        }

        /// <summary>
        /// The name is logged before the base call, so hooks which that call triggers come after it
        /// in Calls.
        /// </summary>
        public override void DoShowAnimation()
        {
            Calls.Add(nameof(DoShowAnimation));
            base.DoShowAnimation();
        }

        public override void OnShown() => Calls.Add(nameof(OnShown));

        public override void DoHideAnimation()
        {
            Calls.Add(nameof(DoHideAnimation));
            base.DoHideAnimation();
        }

        public override void OnHide() => Calls.Add(nameof(OnHide));
    }
}
