using System.Globalization;
using System.Numerics;
using Engine;

namespace Kestrel.Launcher;

/// <summary>
/// Diagnostic overlay: the frame rate, the screen resolution and a bar chart of the frame time, drawn in the engine's
/// GUI pass while the "fps" preference is not 0. Main thread only.
/// </summary>
public sealed class MonitorTool : Behaviour
{
    /// <summary>The preference that switches the overlay on when it is not 0.</summary>
    public const string SwitchKey = "fps";

    private const int BarCount = 8;
    private const float BarWidth = 50f;
    private const float BarTop = 150f;
    private const float BarPixelsPerSecond = 100f;
    private const string BarText = "222";
    private const float LabelWidth = 1000f;
    private const float LabelHeight = 60f;
    private const float ResolutionLabelTop = 50f;
    private const float LabelTextSize = 50f;
    private const float BarTextSize = 20f;
    private const float BarOutline = 1f;

    private static readonly Color LabelColor = Color.Red;
    private static readonly Color BarFill = new(40, 40, 40, 200);
    private static readonly Color BarEdge = new(200, 200, 200);

    /// <summary>A switch for the game's own use.</summary>
    public bool isHide;

    /// <summary>The bars of the last pass, one per frame-time slot; null until the overlay first draws.</summary>
    public Rect[]? rects;

    /// <summary>The frame-rate line for a frame of <paramref name="frameTime"/> seconds.</summary>
    internal static string FrameRateText(float frameTime) =>
        "帧率: " + (1f / frameTime).ToString("0", CultureInfo.InvariantCulture) + "FPS";

    /// <summary>The resolution line for the current screen.</summary>
    internal static string ResolutionText() => "分辨率: " + Screen.Width + " x " + Screen.Height;

    private void OnGUI()
    {
        if (Preferences.GetInt(SwitchKey) == 0) return;
        // The real frame time: a paused game still shows how fast it draws.
        var frameTime = Time.UnscaledDeltaTime;
        rects ??= new Rect[BarCount];
        for (var i = 0; i < BarCount; i++) rects[i] = new Rect(BarWidth * i, BarTop, BarWidth, frameTime * BarPixelsPerSecond);

        if (Graphics.Backend is not { } backend) return;
        var font = FontLibrary.Default;
        DrawLabel(backend, font, FrameRateText(frameTime), 0);
        DrawLabel(backend, font, ResolutionText(), ResolutionLabelTop);
        foreach (var bar in rects) DrawButton(backend, font, bar);
    }

    private static void DrawLabel(IGraphicsBackend backend, Font font, string text, float top)
    {
        backend.PushClip(new Rect(0, top, LabelWidth, LabelHeight));
        backend.DrawText(font, text, new Vector2(0, top), LabelTextSize, LabelColor);
        backend.PopClip();
    }

    private static void DrawButton(IGraphicsBackend backend, Font font, Rect bar)
    {
        backend.FillRectangle(bar, BarFill);
        backend.DrawRectangleLines(bar, BarOutline, BarEdge);
        var size = font.MeasureText(BarText, BarTextSize);
        backend.DrawText(font, BarText, bar.Center - size / 2, BarTextSize, Color.White);
    }
}
