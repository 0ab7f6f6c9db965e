using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Kestrel.HotFix.Binding;

namespace Player.Development;

/// <summary>
/// Finds the named engine UI objects a pointer can reach: those with a pointer event listener or a raycast-target
/// graphic whose centre the event system's raycasters hit (the object itself or something inside it) and that no
/// layer above the engine UI, such as the UI toolkit's stage, covers there. Main thread only.
/// </summary>
internal sealed class EngineUiTouchables
{
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly List<RaycastResult> _hits = [];
    private readonly HashSet<SceneObject> _candidates = [];

    /// <summary>Calls <paramref name="found"/> with each such object, its path from the scene root, and its bounds in
    /// screen pixels (left, bottom, width, height; origin at the bottom-left).</summary>
    public void Find(Action<SceneObject, string, Vector4> found)
    {
        if (EventSystem.Current is not { } events) return;
        _candidates.Clear();
        foreach (var listener in SceneObject.FindObjectsOfType<EventTriggerListener>()) _candidates.Add(listener.SceneObject);
        foreach (var graphic in SceneObject.FindObjectsOfType<Graphic>())
        {
            if (graphic.RaycastTarget && graphic.IsActiveAndEnabled) _candidates.Add(graphic.SceneObject);
        }
        foreach (var candidate in _candidates)
        {
            if (candidate.Name.Length == 0 || candidate.Transform is not RectTransform rect) continue;
            var bounds = ScreenBounds(rect);
            var centre = new Vector2(bounds.X + bounds.Z / 2, bounds.Y + bounds.W / 2);
            if (IsReachedAt(events, candidate, centre)) found(candidate, EngineUiPaths.Of(candidate), bounds);
        }
    }

    private bool IsReachedAt(EventSystem events, SceneObject item, Vector2 point)
    {
        if (PointerBlockers.Blocks(point)) return false;
        events.RaycastAll(new PointerEventData(events) { Position = point }, _hits);
        if (_hits.Count == 0) return false;
        for (var node = _hits[0].SceneObject?.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject == item) return true;
        }
        return false;
    }

    private Vector4 ScreenBounds(RectTransform rect)
    {
        rect.GetWorldCorners(_corners);
        var min = new Vector2(_corners.Min(c => c.X), _corners.Min(c => c.Y));
        var max = new Vector2(_corners.Max(c => c.X), _corners.Max(c => c.Y));
        return new Vector4(min, max.X - min.X, max.Y - min.Y);
    }
}
