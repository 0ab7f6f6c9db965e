/*
 * Draws two text bands over the AR view and turns key presses into calls on the current
 * PlaneManager. Start hooks the manager's callbacks, Update handles the keys, and both report
 * through _told, which OnGUI draws. The status line is read afresh from PlaneManager and the Arcus
 * session on each OnGUI call.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Kestrel.AR;
using Sdk.Arcus;

namespace Player.Demo;

/// <summary>
/// The AR demo's overlay: what the tracker reports, the placement mode, what the plane manager last told, and the
/// keys. 1, 2 and 3 choose the ground, mid-air and placement modes, P takes a screenshot; the tracker's own keys move
/// the phone and inject statuses (docs/ar-tracker.md). Plays the part the game's code plays on a phone.
/// </summary>
public sealed class ArDemoPanel : EngineBehaviour
{
    private const float TextSize = 18f;
    private const float Margin = 12f;

    private static readonly string[] Help =
    [
        "drag: look   wheel, W/S: forward/back   A/D: sideways   Q/E: down/up   tap: place",
        "1 ground   2 mid-air   3 placement   P screenshot",
        "F1 tracked   F2 limited   F3 relocalising   F4 excessive motion   F5 low light   F6 pause   F7 next device",
    ];

    private static readonly Color Panel = new(12, 18, 28, 170);
    private static readonly Color Text = new(235, 240, 245);
    private static readonly Color Good = new(120, 230, 150);
    private static readonly Color Poor = new(255, 190, 90);

    /// <summary>
    /// The latest message wins: a callback or a screenshot overwrites it, and it stays on screen
    /// until the next one.
    /// </summary>
    private string _told = "Scan the floor: drag to look around.";

    private void Start()
    {
        // The callbacks are hooked only here, so the manager must exist by now; if it appears
        // later, the keys work but placement messages never arrive.
        if (PlaneManager.inst is not { } manager) return;
        manager.onSet = () => _told = "Placed on the floor.";
        manager.onNotSupport = () => _told = PlaneManager.UnsupportedDeviceTitle + ": " + PlaneManager.UnsupportedDeviceBody;
    }

    private void Update()
    {
        if (PlaneManager.inst is not { } manager) return;
        // The checks are independent, so keys pressed in the same frame all act, in this order.
        if (Input.GetKeyDown(KeyCode.Alpha1)) manager.SetGroundMode(true);
        if (Input.GetKeyDown(KeyCode.Alpha2)) manager.SetMidAirMode(true);
        if (Input.GetKeyDown(KeyCode.Alpha3)) manager.SetPlacementMode(true);
        if (Input.GetKeyDown(KeyCode.P))
        {
            manager.SaveScreenShot();
            _told = "Screenshot saved in " + manager.ScreenshotPath();
        }
    }

    private void OnGUI()
    {
        if (Graphics.Backend is not { } graphics) return;
        var font = FontLibrary.Default;
        // Both bands are laid out from this height, so a new TextSize moves and resizes them
        // together.
        var line = font.GetLineHeight(TextSize);
        var session = ArcusRuntime.Session;
        // Without a session the floor reads "searching" and the device is blank.
        var status = string.Create(CultureInfo.InvariantCulture,
            $"{PlaneManager.StatusCached} / {PlaneManager.StatusInfoCached}   mode {PlaneManager.CurrentPlaneMode}   floor {(session?.StateManager.IsFloorFound == true ? "found" : "searching")}   device {session?.Device}");
        // With a line height of 20 the band is 58 high: the text runs from 6 to 46, which leaves
        // 12 below it.
        graphics.FillRectangle(new Rect(0, 0, graphics.Width, line * 2 + Margin * 1.5f), Panel);
        graphics.DrawText(font, status, new Vector2(Margin, Margin / 2), TextSize, PlaneManager.TrackingStatusIsTrackedAndNormal ? Good : Poor);
        graphics.DrawText(font, _told, new Vector2(Margin, Margin / 2 + line), TextSize, Text);
        // Counts up from the bottom edge, so an added help line grows the band upwards. With a
        // line height of 20 and a screen 720 high, the three lines start at 648 and the band
        // covers 642 to 720.
        var top = graphics.Height - line * Help.Length - Margin;
        graphics.FillRectangle(new Rect(0, top - Margin / 2, graphics.Width, graphics.Height - top + Margin / 2), Panel);
        foreach (var help in Help)
        {
            graphics.DrawText(font, help, new Vector2(Margin, top), TextSize, Text);
            top += line;
        }
    }
}
