using System.Numerics;
using Engine;
using Engine.EventSystems;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// Gives the hot-fix interface code an element's pointer and selection events as plain callbacks. The engine's events
/// pass through to their handles; clicks are not taken from the engine but recognised here from the raw presses and
/// releases, checked once a frame on the unscaled real time: a single click (<see cref="onUp"/> then
/// <see cref="onClick"/>, once no second press came within <see cref="DOUBLE_CLICK_TIME"/>), a double click and a
/// long press (<see cref="PRESS_TIME"/> held, with a null record). A press that turned into a drag still raises
/// <see cref="onUp"/> but not <see cref="onClick"/>. Main thread only.
/// </summary>
public sealed partial class EventTriggerListener : EngineBehaviour, IPointerEnterHandler, IPointerExitHandler,
    IPointerDownHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler, IDeselectHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, IMoveHandler
{
    /// <summary>Seconds within which a second press makes a double click.</summary>
    public static readonly float DOUBLE_CLICK_TIME = 0.2f;

    /// <summary>Seconds a press is held before it is a long press.</summary>
    public static readonly float PRESS_TIME = 0.5f;

    private float m_CurrDownTime;
    private bool m_IsPointDown;
    private bool m_IsPress;
    private bool m_IsDraging;
    private bool m_IsTryClick;
    private int m_ClickCount;
    private PointerEventData? m_OnUpEventData;
    private Vector2 m_Delta;

    public EventHandle<PointerEventData> onClick { get; } = new();
    public EventHandle<PointerEventData> onDoubleClick { get; } = new();
    public EventHandle<PointerEventData> onPress { get; } = new();
    public EventHandle<PointerEventData> onUp { get; } = new();
    public EventHandle<PointerEventData> onDown { get; } = new();
    public EventHandle<PointerEventData> onEnter { get; } = new();
    public EventHandle<PointerEventData> onExit { get; } = new();
    public EventHandle<BaseEventData> onSelect { get; } = new();
    public EventHandle<BaseEventData> onUpdateSelect { get; } = new();
    public EventHandle<BaseEventData> onDeselect { get; } = new();
    public EventHandle<PointerEventData> onBeginDrag { get; } = new();
    public EventHandle<PointerEventData> onDrag { get; } = new();
    public EventHandle<PointerEventData> onEndDrag { get; } = new();
    public EventHandle<PointerEventData> onDrop { get; } = new();
    public EventHandle<PointerEventData> onScroll { get; } = new();
    public EventHandle<AxisEventData> onMove { get; } = new();

    /// <summary>A long press is under way: from its recognition until the pointer is released.</summary>
    public bool IsPress => m_IsPress;

    /// <summary>The object's listener, added first if it has none; null for no object.</summary>
    public static EventTriggerListener? Get(SceneObject? go)
    {
        if (!go) return null;
        return go!.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    /// <summary>Removes every listener of every handle; runs when the component is destroyed.</summary>
    public void RemoveUIListener()
    {
        onClick.RemoveAllListener();
        onDoubleClick.RemoveAllListener();
        onPress.RemoveAllListener();
        onUp.RemoveAllListener();
        onDown.RemoveAllListener();
        onEnter.RemoveAllListener();
        onExit.RemoveAllListener();
        onSelect.RemoveAllListener();
        onUpdateSelect.RemoveAllListener();
        onDeselect.RemoveAllListener();
        onBeginDrag.RemoveAllListener();
        onDrag.RemoveAllListener();
        onEndDrag.RemoveAllListener();
        onDrop.RemoveAllListener();
        onScroll.RemoveAllListener();
        onMove.RemoveAllListener();
    }

    public void OnPointerEnter(PointerEventData eventData) => onEnter.Invoke(SceneObject, eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit.Invoke(SceneObject, eventData);

    public void OnSelect(BaseEventData eventData) => onSelect.Invoke(SceneObject, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect.Invoke(SceneObject, eventData);

    public void OnDeselect(BaseEventData eventData) => onDeselect.Invoke(SceneObject, eventData);

    public void OnDrop(PointerEventData eventData) => onDrop.Invoke(SceneObject, eventData);

    public void OnScroll(PointerEventData eventData) => onScroll.Invoke(SceneObject, eventData);

    public void OnMove(AxisEventData eventData) => onMove.Invoke(SceneObject, eventData);

    public void OnPointerDown(PointerEventData eventData)
    {
        m_IsPointDown = true;
        m_IsPress = false;
        m_IsDraging = false;
        m_IsTryClick = true;
        m_CurrDownTime = Now;
        onDown.Invoke(SceneObject, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        m_IsPointDown = false;
        m_OnUpEventData = eventData;
        if (!m_IsPress) m_ClickCount++;
        // The long press ends with its release, so a list held still by its scroll bar may snap again.
        m_IsPress = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        m_IsDraging = true;
        m_Delta = eventData.Delta;
        onBeginDrag.Invoke(SceneObject, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        m_IsDraging = true;
        m_IsTryClick = false;
        onDrag.Invoke(SceneObject, eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_IsDraging = false;
        onEndDrag.Invoke(SceneObject, eventData);
    }

    private static float Now => Time.RealtimeSinceStartup;

    private void Update()
    {
        var now = Now;
        if (m_IsPointDown && now - m_CurrDownTime >= PRESS_TIME)
        {
            m_IsPointDown = false;
            m_IsPress = true;
            m_CurrDownTime = 0;
            onPress.Invoke(SceneObject, null);
        }
        if (m_ClickCount < 1) return;
        var sinceDown = now - m_CurrDownTime;
        if (sinceDown < DOUBLE_CLICK_TIME)
        {
            if (m_ClickCount < 2) return;
            onDoubleClick.Invoke(SceneObject, m_OnUpEventData);
            m_OnUpEventData = null;
            m_ClickCount = 0;
        }
        else if (m_ClickCount == 1)
        {
            var record = m_OnUpEventData;
            onUp.Invoke(SceneObject, record);
            if (m_IsTryClick && !m_IsDraging) onClick.Invoke(SceneObject, record);
            m_OnUpEventData = null;
            m_ClickCount = 0;
        }
        else
        {
            m_ClickCount = 0;
        }
    }

    private void OnDestroy() => RemoveUIListener();
}
