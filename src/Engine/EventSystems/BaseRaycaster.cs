using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// Finds what lies under a pointer for the event system. Every enabled raycaster is asked each frame; the results of
/// all of them are merged top-most first, raycasters of higher <see cref="SortOrderPriority"/>, then higher
/// <see cref="RenderOrderPriority"/>, first. A subclass that declares OnEnable or OnDisable overrides these and calls
/// the base, which (un)registers the raycaster.
/// </summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>Adds what lies under <paramref name="eventData"/>'s position to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>Ranks this raycaster's results against other raycasters' (an overlay canvas's sort order, say).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>The next rank after <see cref="SortOrderPriority"/> (a canvas's render order, say).</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    protected virtual void OnEnable() => RaycasterManager.Add(this);

    protected virtual void OnDisable() => RaycasterManager.Remove(this);
}
