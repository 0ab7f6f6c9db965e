using System.Globalization;
using Engine;
using Facets;

namespace Sdk.Ads;

/// <summary>
/// The placeholder of an ad video: a dark full-screen panel with a "video" screen and its countdown. Touching the
/// screen counts as a click on the ad; the close button becomes available when the countdown ends. Main thread.
/// </summary>
internal sealed class VideoOverlay(float videoSeconds) : Window
{
    private const string CloseButtonName = "closeButton";
    private const float ScreenShare = 0.6f;
    private const float CloseSize = 120f;
    private const float Margin = 40f;
    private const float CountdownFontSize = 64f;
    private const float CloseFontSize = 56f;

    private static readonly Color PanelColor = new(12, 12, 16, 235);
    private static readonly Color ScreenColor = new(40, 44, 56);
    private static readonly Color CloseColor = new(200, 200, 200);
    private static readonly Color TextColor = Color.White;

    private GTextField? _countdown;
    private GGraph? _close;
    private float _remaining = videoSeconds;

    /// <summary>The player touched the video.</summary>
    public event Action? Clicked;

    /// <summary>The video played to its end (once).</summary>
    public event Action? Finished;

    /// <summary>The player closed the overlay after the video ended.</summary>
    public event Action? Closed;

    /// <summary>Whether the video has played to its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The text under the video: "video" and the seconds left.</summary>
    public string CountdownText => _countdown?.text ?? "";

    /// <summary>Plays <paramref name="seconds"/> more of the video.</summary>
    public void Advance(float seconds)
    {
        if (!isShowing || IsFinished) return;
        _remaining -= seconds;
        if (_remaining > 0)
        {
            ShowRemaining();
            return;
        }
        IsFinished = true;
        _countdown!.text = "video 0";
        _close!.grayed = false;
        _close.touchable = true;
        Finished?.Invoke();
    }

    public override void OnInit()
    {
        modal = true;
        var root = GRoot.inst;
        var pane = new GComponent { name = "videoOverlay" };
        pane.SetSize(root.width, root.height);

        var panel = new GGraph { name = "panel" };
        panel.DrawRect(root.width, root.height, 0, Color.Clear, PanelColor);
        pane.AddChild(panel);

        var screen = new GGraph { name = "video" };
        screen.DrawRect(root.width * ScreenShare, root.height * ScreenShare, 0, Color.Clear, ScreenColor);
        screen.SetXY(root.width * (1 - ScreenShare) / 2, root.height * (1 - ScreenShare) / 2);
        screen.onClick.Add(() => Clicked?.Invoke());
        pane.AddChild(screen);

        _countdown = Label("countdown", CountdownFontSize);
        _countdown.SetSize(screen.width, screen.height);
        _countdown.SetXY(screen.x, screen.y);
        pane.AddChild(_countdown);

        _close = new GGraph { name = CloseButtonName };
        _close.DrawRect(CloseSize, CloseSize, 0, Color.Clear, CloseColor);
        _close.SetXY(root.width - CloseSize - Margin, Margin);
        _close.grayed = true;
        _close.touchable = false;
        pane.AddChild(_close);

        var cross = Label("closeMark", CloseFontSize);
        cross.color = Color.Black;
        cross.text = "X";
        cross.SetSize(CloseSize, CloseSize);
        cross.SetXY(_close.x, _close.y);
        pane.AddChild(cross);

        contentPane = pane;
        ShowRemaining();
    }

    public override void closeEventHandler(EventContext context)
    {
        if (IsFinished) Hide();
    }

    public override void OnHide() => Closed?.Invoke();

    private void ShowRemaining() =>
        _countdown!.text = "video " + ((int)MathF.Ceiling(_remaining)).ToString(CultureInfo.InvariantCulture);

    private static GTextField Label(string name, float fontSize) => new()
    {
        name = name,
        fontSize = fontSize,
        color = TextColor,
        align = AlignType.Center,
        verticalAlign = VertAlignType.Middle,
        touchable = false,
    };
}
