namespace Engine.EventSystems;

/// <summary>
/// Sends events to the components of a scene object that implement a handler interface, or whose hosted handler
/// (<see cref="IEventHandlerHost"/>) does. Only enabled behaviours on active objects take events; a handler that
/// throws is logged and the others still run. Main thread only.
/// </summary>
public static class ExecuteEvents
{
    // Handler lists are taken from a pool, since a handler may send another event while the first is delivered.
    private static readonly Stack<List<IEventSystemHandler>> Pool = new();

    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, d) => h.OnPointerEnter(Pointer(d));
    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, d) => h.OnPointerExit(Pointer(d));
    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, d) => h.OnPointerDown(Pointer(d));
    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, d) => h.OnPointerUp(Pointer(d));
    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, d) => h.OnPointerClick(Pointer(d));
    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } =
        static (h, d) => h.OnInitializePotentialDrag(Pointer(d));
    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, d) => h.OnBeginDrag(Pointer(d));
    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, d) => h.OnDrag(Pointer(d));
    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, d) => h.OnEndDrag(Pointer(d));
    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, d) => h.OnDrop(Pointer(d));
    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, d) => h.OnScroll(Pointer(d));
    public static EventFunction<ISelectHandler> SelectHandler { get; } = static (h, d) => h.OnSelect(d);
    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = static (h, d) => h.OnDeselect(d);
    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = static (h, d) => h.OnUpdateSelected(d);
    public static EventFunction<IMoveHandler> MoveHandler { get; } = static (h, d) => h.OnMove(ValidateEventData<AxisEventData>(d));
    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = static (h, d) => h.OnSubmit(d);
    public static EventFunction<ICancelHandler> CancelHandler { get; } = static (h, d) => h.OnCancel(d);

    /// <summary>The record as the type a handler needs; another type is a programming error.</summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : BaseEventData =>
        data as T ?? throw new ArgumentException($"Invalid type: {data?.GetType().Name ?? "null"} passed to event expecting {typeof(T).Name}.", nameof(data));

    /// <summary>Sends the event to every handler of <typeparamref name="T"/> on <paramref name="target"/> itself; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (!target) return false;
        var handlers = Pool.Count > 0 ? Pool.Pop() : [];
        try
        {
            Collect<T>(target!, handlers);
            foreach (var handler in handlers)
            {
                try
                {
                    functor((T)handler, eventData);
                }
                catch (Exception exception)
                {
                    EngineLog.LogException(exception);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            Pool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        return Execute(target, eventData, functor) ? target : null;
    }

    /// <summary>Whether the object itself has an enabled handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (!target || !target!.ActiveInHierarchy) return false;
        foreach (var component in target.Components)
            if (HandlerOf<T>(component) is not null && TakesEvents(component)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (!root) return null;
        for (var node = root; node is not null; node = node.Transform.Parent?.SceneObject)
            if (CanHandleEvent<T>(node)) return node;
        return null;
    }

    private static void Collect<T>(SceneObject target, List<IEventSystemHandler> handlers) where T : class, IEventSystemHandler
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var component in target.Components)
            if (HandlerOf<T>(component) is { } handler && TakesEvents(component)) handlers.Add(handler);
    }

    private static T? HandlerOf<T>(Component component) where T : class, IEventSystemHandler =>
        component as T ?? (component as IEventHandlerHost)?.HostedHandler as T;

    private static bool TakesEvents(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.Enabled);

    private static PointerEventData Pointer(BaseEventData data) => ValidateEventData<PointerEventData>(data);
}
