using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// The hub of the engine's UI events: it keeps the selected object, merges the raycasters' results and, once a
/// frame, drives the <see cref="PointerInputModule"/> on its own object. One per scene; the first enabled one is
/// <see cref="Current"/>, and only it processes input. Main thread only.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    /// <summary>The drag threshold a new event system starts with, in pixels.</summary>
    public const int DefaultPixelDragThreshold = 10;

    private static readonly List<EventSystem> Systems = [];

    private bool _selecting;
    private SceneObject? _selected;
    private BaseEventData? _selectionData;

    /// <summary>The event system that processes input, or null when none is enabled.</summary>
    public static EventSystem? Current => Systems.Count > 0 ? Systems[0] : null;

    /// <summary>How far (pixels) a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = DefaultPixelDragThreshold;

    /// <summary>The selected object; null once it is destroyed.</summary>
    public SceneObject? CurrentSelectedGameObject => _selected ? _selected : null;

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// Makes <paramref name="selected"/> the selected object: the old one gets a deselect, the new one a select. A
    /// change asked for from inside a select or deselect handler is refused with an error in the log.
    /// </summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (_selecting)
        {
            EngineLog.LogError($"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (!selected) selected = null;
        if (selected == CurrentSelectedGameObject) return;
        _selecting = true;
        try
        {
            var data = pointer ?? (_selectionData ??= new BaseEventData(this));
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Fills <paramref name="results"/> with what every enabled raycaster finds, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var raycaster in RaycasterManager.All)
        {
            if (raycaster.IsActiveAndEnabled) raycaster.Raycast(eventData, results);
        }
        results.Sort(RaycastComparer.Instance);
    }

    /// <summary>
    /// Whether the engine's UI has something at <paramref name="screenPosition"/> (pixels, origin bottom-left), as its
    /// raycasters see it; layers above the engine's UI ask this to leave such a pointer to it.
    /// </summary>
    public bool IsEngineUiAt(Vector2 screenPosition)
    {
        var probe = new PointerEventData(this) { Position = screenPosition };
        var results = new List<RaycastResult>();
        RaycastAll(probe, results);
        return results.Count > 0;
    }

    /// <summary>Whether the left mouse pointer is over an object of the engine's UI.</summary>
    public bool IsPointerOverGameObject() =>
        SceneObject.GetComponent<PointerInputModule>() is { } module && module.IsPointerOverGameObject(PointerInputModule.LeftPointerId);

    /// <summary>Forgets the event systems and raycasters of an earlier run; the frame loop's start calls it.</summary>
    internal static void Reset()
    {
        Systems.Clear();
        RaycasterManager.Clear();
        PointerBlockers.Clear();
    }

    private void OnEnable()
    {
        if (!Systems.Contains(this)) Systems.Add(this);
    }

    private void OnDisable() => Systems.Remove(this);

    private void Update()
    {
        if (Current != this) return;
        var module = SceneObject.GetComponent<PointerInputModule>();
        if (module is { IsActiveAndEnabled: true }) module.Process();
    }
}
