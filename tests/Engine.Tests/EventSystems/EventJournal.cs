/*
 * Records UI events as short text entries so that a test can compare a whole sequence at once.
 * Each handler passes its event's word to Write, which puts the object's name in front and appends
 * it to Entries. Pointer handlers also hand over their event data, which Write keeps as
 * LastPointer, while select, move, submit and cancel handlers leave that record alone.
 */
using Engine;
using Engine.EventSystems;

namespace Engine.Tests.EventSystems;

/// <summary>Takes every UI event and writes "object:event" into a journal shared by the objects of a test.</summary>
public sealed class EventJournal : EngineBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IDropHandler, IScrollHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler,
    ICancelHandler
{
    /// <summary>
    /// Settable so that several journals can be given one list, which then shows the order of
    /// events across objects; otherwise a journal has a list of its own.
    /// </summary>
    public List<string> Entries { get; set; } = [];

    /// <summary>The last pointer record seen, for its click count, positions and targets.</summary>
    public PointerEventData? LastPointer { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Write("enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Write("exit", eventData);
    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("init-drag", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Write("begin-drag", eventData);
    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Write("end-drag", eventData);
    public void OnDrop(PointerEventData eventData) => Write("drop", eventData);
    /// <summary>
    /// The vertical amount becomes part of the entry, so a wheel delta of (0, 2) is written as
    /// "scroll 2".
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Write($"scroll {eventData.ScrollDelta.Y}", eventData);
    public void OnSelect(BaseEventData eventData) => Write("select");
    public void OnDeselect(BaseEventData eventData) => Write("deselect");
    public void OnMove(AxisEventData eventData) => Write($"move {eventData.MoveDir}");
    public void OnSubmit(BaseEventData eventData) => Write("submit");
    public void OnCancel(BaseEventData eventData) => Write("cancel");

    private void Write(string what, PointerEventData? pointer = null)
    {
        // Keeps the reference, not a copy, so a test reads the record as it stands at the time of
        // the assertion.
        if (pointer is not null) LastPointer = pointer;
        Entries.Add($"{Name}:{what}");
    }
}
