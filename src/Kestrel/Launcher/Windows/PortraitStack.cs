using System.Numerics;
using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// Two groups of a full-screen pane that stand side by side in its design, and one above the other, each centred,
/// when the pane is narrower than its design (a portrait window), so neither leaves the window nor covers the other:
/// the update window's character and its card. Call <see cref="Arrange"/> after every change of the pane's size.
/// Main thread only.
/// </summary>
internal sealed class PortraitStack
{
    private const float Gap = 24;

    private readonly GComponent _pane;
    private readonly float _designWidth;
    private readonly GObject[] _upper;
    private readonly GObject[] _lower;
    private Vector2 _upperShift;
    private Vector2 _lowerShift;

    /// <summary>Takes the pane at its design size, before it is made full-screen.</summary>
    public PortraitStack(GComponent pane, GObject[] upper, GObject[] lower)
    {
        _pane = pane;
        _designWidth = pane.width;
        _upper = upper;
        _lower = lower;
    }

    public void Arrange()
    {
        // The groups' relations keep moving them with the pane; the stacking is a shift on top, taken off first.
        Move(_upper, -_upperShift);
        Move(_lower, -_lowerShift);
        _upperShift = _lowerShift = Vector2.Zero;
        if (_pane.width >= _designWidth) return;
        var upper = Bounds(_upper);
        var lower = Bounds(_lower);
        var top = (_pane.height - upper.Height - Gap - lower.Height) / 2;
        _upperShift = new Vector2((_pane.width - upper.Width) / 2 - upper.X, top - upper.Y);
        _lowerShift = new Vector2((_pane.width - lower.Width) / 2 - lower.X, top + upper.Height + Gap - lower.Y);
        Move(_upper, _upperShift);
        Move(_lower, _lowerShift);
    }

    private static void Move(GObject[] group, Vector2 by)
    {
        if (by == Vector2.Zero) return;
        foreach (var item in group) item.xy += by;
    }

    // The group's bounds in the pane's space; members may lie in child components of the pane.
    private Engine.Rect Bounds(GObject[] group)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var item in group)
        {
            var min = _pane.GlobalToLocal(item.LocalToGlobal(Vector2.Zero));
            var max = _pane.GlobalToLocal(item.LocalToGlobal(new Vector2(item.width, item.height)));
            (left, top, right, bottom) = (MathF.Min(left, min.X), MathF.Min(top, min.Y), MathF.Max(right, max.X), MathF.Max(bottom, max.Y));
        }
        return new Engine.Rect(left, top, right - left, bottom - top);
    }
}
