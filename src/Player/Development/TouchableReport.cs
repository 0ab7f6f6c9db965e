using System.Globalization;
using System.Numerics;
using Engine;
using Facets;

namespace Player.Development;

/// <summary>
/// A development aid for tests that click in a real player window: logs, in desktop pixels, where each named UI
/// object can be touched once it has stopped moving, each press and release of the left mouse button, its moves while
/// held and each frame's wheel turn, so a test can pace its input by frames. Toolkit
/// objects of a showing window are named by their path from the window's content pane, engine UI objects with a
/// pointer event listener or a raycast-target graphic by their path from the scene root. Lines read
/// <c>Touchable Dialog/okBtn: centre 640,420; bounds 560,390 160x60</c>, <c>Pointer down at 640,420</c> and
/// <c>Pointer up at 640,420</c> (<c>Pointer held at …</c> for a move, <c>Wheel -1 at …</c>); what the engine UI's named texts show is logged too (<see cref="EngineUiLabels"/>).
/// Main thread only; call once per drawn frame.
/// </summary>
internal sealed class TouchableReport
{
    /// <summary>Frames an object's bounds must stay the same before they are reported: show animations settle first.</summary>
    private const int SettledFrames = 10;

    private const int LeftButton = 0;

    private readonly IWindowBackend _window;
    private readonly Dictionary<object, TrackedTouchable> _tracked = [];
    private readonly HashSet<object> _seen = [];
    private readonly EngineUiTouchables _engineUi = new();
    private readonly EngineUiLabels _labels = new();
    private Vector2 _heldAt;

    public TouchableReport(IWindowBackend window) => _window = window;

    public void AfterFrame()
    {
        ReportPointer();
        _seen.Clear();
        var root = GRoot.inst;
        for (var i = 0; i < root.numChildren; i++)
        {
            if (root.GetChildAt(i) is Window { contentPane: { } pane }) Visit(pane, pane.name);
        }
        _engineUi.Find((item, path, screenBounds) => Track(item, path, DesktopBounds(screenBounds)));
        _labels.AfterFrame();
        foreach (var gone in _tracked.Keys.Where(o => !_seen.Contains(o)).ToList()) _tracked.Remove(gone);
    }

    private void ReportPointer()
    {
        // Input has its origin at the bottom-left; the desktop's is at the top-left.
        var stage = new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);
        if (Input.MouseScrollDelta.Y != 0) EngineLog.Log($"Wheel {Input.MouseScrollDelta.Y.ToString(CultureInfo.InvariantCulture)} at {Point(ToDesktop(stage))}");
        var phase = Input.GetMouseButtonDown(LeftButton) ? "down" : Input.GetMouseButtonUp(LeftButton) ? "up"
            : Input.GetMouseButton(LeftButton) && stage != _heldAt ? "held" : null;
        if (Input.GetMouseButton(LeftButton)) _heldAt = stage;
        if (phase is null) return;
        EngineLog.Log($"Pointer {phase} at {Point(ToDesktop(stage))}");
    }

    private void Visit(GObject item, string path)
    {
        if (!item.visible) return;
        if (item.name.Length > 0 && IsTouchableAtCentre(item)) Track(item, path, DesktopBounds(item));
        if (item is not GComponent component) return;
        for (var i = 0; i < component.numChildren; i++)
        {
            var child = component.GetChildAt(i);
            Visit(child, child.name.Length > 0 ? $"{path}/{child.name}" : path);
        }
    }

    /// <summary>Only what a touch at the object's centre reaches is reported: covered, hidden or untouchable objects are not.</summary>
    private static bool IsTouchableAtCentre(GObject item)
    {
        var hit = Stage.inst.HitTest(item.LocalToGlobal(new Vector2(item.width / 2, item.height / 2)));
        for (var node = hit; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, item)) return true;
        }
        return false;
    }

    private void Track(object item, string path, Vector4 bounds)
    {
        _seen.Add(item);
        if (!_tracked.TryGetValue(item, out var tracked) || tracked.Bounds != bounds)
        {
            _tracked[item] = new TrackedTouchable(bounds, 1, false);
            return;
        }
        var frames = tracked.StillFrames + 1;
        var report = frames >= SettledFrames && !tracked.Reported;
        _tracked[item] = tracked with { StillFrames = frames, Reported = tracked.Reported || report };
        if (!report) return;
        var centre = new Vector2(bounds.X + bounds.Z / 2, bounds.Y + bounds.W / 2);
        EngineLog.Log($"Touchable {path}: centre {Point(centre)}; bounds {Point(new Vector2(bounds.X, bounds.Y))} {Whole(bounds.Z)}x{Whole(bounds.W)}");
    }

    /// <summary>Left, top, width and height on the desktop, rounded to whole pixels so sub-pixel jitter counts as still.</summary>
    private Vector4 DesktopBounds(GObject item)
    {
        Vector2[] corners =
        [
            item.LocalToGlobal(Vector2.Zero), item.LocalToGlobal(new Vector2(item.width, 0)),
            item.LocalToGlobal(new Vector2(0, item.height)), item.LocalToGlobal(new Vector2(item.width, item.height)),
        ];
        var min = ToDesktop(corners.Aggregate(Vector2.Min));
        var max = ToDesktop(corners.Aggregate(Vector2.Max));
        return new Vector4(MathF.Round(min.X), MathF.Round(min.Y), MathF.Round(max.X - min.X), MathF.Round(max.Y - min.Y));
    }

    /// <summary>Engine UI bounds (screen pixels, origin at the bottom-left) as desktop bounds.</summary>
    private Vector4 DesktopBounds(Vector4 screenBounds)
    {
        var topLeft = ToDesktop(new Vector2(screenBounds.X, Screen.Height - screenBounds.Y - screenBounds.W));
        return new Vector4(MathF.Round(topLeft.X), MathF.Round(topLeft.Y), MathF.Round(screenBounds.Z), MathF.Round(screenBounds.W));
    }

    private Vector2 ToDesktop(Vector2 stagePoint) => stagePoint + _window.ScreenPosition;

    private static string Point(Vector2 point) => $"{Whole(point.X)},{Whole(point.Y)}";

    private static string Whole(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);
}
