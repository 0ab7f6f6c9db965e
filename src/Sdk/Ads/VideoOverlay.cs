using System.Globalization;
using Engine;
using Facets;

namespace Sdk.Ads;

/// <summary>
/// The stand-in of an ad video, in the launcher's look: a dimmed screen with a short animated scene (a sun crossing
/// a sky over a meadow, a progress bar), a countdown to the reward, and a round close button that appears above its
/// corner once the reward is earned. Touching the video counts as a click on the ad. Texts follow the UI branch (Chinese, or English
/// for "en"). Main thread.
/// </summary>
internal sealed class VideoOverlay(float videoSeconds) : Window
{
    private const string CloseButtonName = "closeButton";
    private const string EnglishBranch = "en";
    private const float ScreenShare = 0.72f;
    private const float VideoAspect = 16f / 9f;
    private const float GroundShare = 0.28f;
    private const float SunShare = 0.22f;
    private const float BarHeight = 12f;
    private const float CloseSize = 88f;
    private const float Inset = 24f;
    private const float PillWidth = 380f;
    private const float PillHeight = 64f;
    private const float PillFontSize = 30f;
    private const float CloseFontSize = 60f;

    private static readonly Color PanelColor = new(15, 23, 42, 220);
    private static readonly Color SkyColor = Color.FromHex("#8EC5FC");
    private static readonly Color GroundColor = Color.FromHex("#86CB92");
    private static readonly Color SunColor = Color.FromHex("#FFE08A");
    private static readonly Color BarBackColor = new(255, 255, 255, 90);
    private static readonly Color BarColor = Color.FromHex("#FBBF24");
    private static readonly Color PillColor = new(15, 23, 42, 150);
    private static readonly Color CloseColor = Color.White;
    private static readonly Color CloseMarkColor = Color.FromHex("#1F2937");

    private readonly float _seconds = videoSeconds;
    private GGraph? _screen;
    private GGraph? _sun;
    private GGraph? _bar;
    private GTextField? _countdown;
    private GGraph? _close;
    private GTextField? _closeMark;
    private float _remaining = videoSeconds;

    /// <summary>The player touched the video.</summary>
    public event Action? Clicked;

    /// <summary>The video played to its end (once).</summary>
    public event Action? Finished;

    /// <summary>The player closed the overlay after the video ended.</summary>
    public event Action? Closed;

    /// <summary>Whether the video has played to its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The countdown's state: "video" and the whole seconds left.</summary>
    public string CountdownText { get; private set; } = "";

    /// <summary>What the countdown shows the player.</summary>
    public string CountdownLabel => _countdown?.text ?? "";

    /// <summary>Plays <paramref name="seconds"/> more of the video.</summary>
    public void Advance(float seconds)
    {
        if (!isShowing || IsFinished) return;
        _remaining = MathF.Max(0, _remaining - seconds);
        ShowProgress();
        if (_remaining > 0) return;
        IsFinished = true;
        _countdown!.text = IsEnglish ? "Reward earned" : "已获得奖励";
        _close!.visible = _closeMark!.visible = true;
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

        var width = MathF.Min(root.width * ScreenShare, root.height * ScreenShare * VideoAspect);
        var height = width / VideoAspect;
        _screen = new GGraph { name = "video" };
        _screen.DrawRoundRect(width, height, Inset, 0, Color.Clear, SkyColor);
        _screen.SetXY((root.width - width) / 2, (root.height - height) / 2);
        _screen.onClick.Add(() => Clicked?.Invoke());
        pane.AddChild(_screen);

        _sun = Decoration("sun", pane);
        _sun.DrawEllipse(height * SunShare, height * SunShare, 0, Color.Clear, SunColor);
        var ground = Decoration("ground", pane);
        ground.DrawRoundRect(width, height * GroundShare, Inset, 0, Color.Clear, GroundColor);
        ground.SetXY(_screen.x, _screen.y + height * (1 - GroundShare));
        var barBack = Decoration("barBack", pane);
        barBack.DrawRect(width - 2 * Inset, BarHeight, 0, Color.Clear, BarBackColor);
        barBack.SetXY(_screen.x + Inset, _screen.y + height - Inset - BarHeight);
        _bar = Decoration("bar", pane);
        _bar.SetXY(barBack.x, barBack.y);

        var pill = Decoration("countdownBack", pane);
        pill.DrawRoundRect(PillWidth, PillHeight, PillHeight / 2, 0, Color.Clear, PillColor);
        pill.SetXY(_screen.x + Inset, _screen.y + Inset);
        _countdown = Label("countdown", PillFontSize, Color.White);
        _countdown.SetSize(PillWidth, PillHeight);
        _countdown.SetXY(pill.x, pill.y);
        pane.AddChild(_countdown);

        _close = new GGraph { name = CloseButtonName, visible = false, touchable = false };
        _close.DrawEllipse(CloseSize, CloseSize, 0, Color.Clear, CloseColor);
        // Above the video's corner, off the video: a tap there before the reward neither closes nor clicks the ad.
        _close.SetXY(_screen.x + width - CloseSize, _screen.y - CloseSize - Inset);
        pane.AddChild(_close);
        _closeMark = Label("closeMark", CloseFontSize, CloseMarkColor);
        _closeMark.text = "×";
        _closeMark.SetSize(CloseSize, CloseSize);
        _closeMark.SetXY(_close.x, _close.y);
        _closeMark.visible = false;
        pane.AddChild(_closeMark);

        contentPane = pane;
        ShowProgress();
    }

    public override void closeEventHandler(EventContext context)
    {
        if (IsFinished) Hide();
    }

    public override void OnHide() => Closed?.Invoke();

    private static bool IsEnglish => UIPackage.branch == EnglishBranch;

    // The sun crosses the sky and the bar fills as the video plays.
    private void ShowProgress()
    {
        var played = _seconds > 0 ? Math.Clamp(1 - _remaining / _seconds, 0, 1) : 1;
        var screen = _screen!;
        var sunTravel = screen.width - 2 * Inset - _sun!.width;
        var arc = MathF.Sin(played * MathF.PI);
        _sun.SetXY(screen.x + Inset + sunTravel * played, screen.y + screen.height * (1 - GroundShare) - _sun.height * (0.6f + 1.4f * arc));
        _bar!.DrawRect(MathF.Max(1, (screen.width - 2 * Inset) * played), BarHeight, 0, Color.Clear, BarColor);
        var seconds = ((int)MathF.Ceiling(_remaining)).ToString(CultureInfo.InvariantCulture);
        CountdownText = "video " + seconds;
        if (!IsFinished) _countdown!.text = IsEnglish ? $"Reward in {seconds} s" : $"{seconds} 秒后获得奖励";
    }

    private static GGraph Decoration(string name, GComponent pane)
    {
        var graph = new GGraph { name = name, touchable = false };
        pane.AddChild(graph);
        return graph;
    }

    private static GTextField Label(string name, float fontSize, Color color) => new()
    {
        name = name,
        fontSize = fontSize,
        color = color,
        align = AlignType.Center,
        verticalAlign = VertAlignType.Middle,
        touchable = false,
        autoSize = AutoSizeType.None,
    };
}
