using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// Turns the engine's input into UI events; its <see cref="EventSystem"/> on the same object runs it once a frame.
/// The mouse's three buttons are three pointers (ids -1, -2, -3) at the mouse position: each gets enter and exit along
/// the hierarchy, down, up and click (click only when released over what took the press), the drag sequence past the
/// drag threshold with a drop on what lies under the pointer, and the wheel scrolls what is under the pointer. A press
/// and release inside one frame is still a click. The selected object gets an update each frame; unless it uses that
/// event, the arrow keys send moves to it (a held key repeats
/// after <see cref="RepeatDelay"/>, then <see cref="InputActionsPerSecond"/> times a second), Enter submits and
/// Escape cancels on it. Main thread only.
/// </summary>
public sealed class PointerInputModule : UIBehaviour
{
    public const int LeftPointerId = -1;
    public const int RightPointerId = -2;
    public const int MiddlePointerId = -3;

    /// <summary>Presses on the same object closer together than this (unscaled seconds) count up the click count.</summary>
    public const float MultiClickTime = 0.3f;

    private static readonly InputButton[] Buttons = [InputButton.Left, InputButton.Right, InputButton.Middle];

    private static readonly (KeyCode Key, Vector2 Vector)[] MoveKeys =
    [
        (KeyCode.LeftArrow, new Vector2(-1, 0)), (KeyCode.RightArrow, new Vector2(1, 0)),
        (KeyCode.UpArrow, new Vector2(0, 1)), (KeyCode.DownArrow, new Vector2(0, -1)),
    ];

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastResult> _raycastResults = [];
    private EventSystem? _eventSystem;
    private AxisEventData? _axisData;
    private BaseEventData? _baseData;
    private Vector2 _lastMousePosition;
    private bool _hasMousePosition;
    private KeyCode _heldMoveKey;
    private Vector2 _heldMoveVector;
    private float _nextMoveTime;

    /// <summary>Unscaled seconds a held arrow key waits before its first repeat.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Repeats a second of a held arrow key after the delay.</summary>
    public float InputActionsPerSecond { get; set; } = 10;

    /// <summary>Whether the pointer is over an object of the engine's UI (it has an enter target).</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;

    /// <summary>The pointer record of a button, or null before the module first ran.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Runs one frame of input; called by the event system.</summary>
    internal void Process()
    {
        _eventSystem = SceneObject.GetComponent<EventSystem>();
        if (_eventSystem is null) return;
        // An object that used its update (an input field taking the keys) keeps the arrows and Enter to itself.
        if (SendUpdateToSelected()) _heldMoveKey = KeyCode.None;
        else ProcessKeys();
        ProcessMouse();
    }

    private bool SendUpdateToSelected()
    {
        if (_eventSystem!.CurrentSelectedGameObject is not { } selected) return false;
        var data = BaseData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    private void ProcessKeys()
    {
        var system = _eventSystem!;
        ProcessMoveKeys();
        // Each send reads the selection afresh: a handler may have moved it.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(system.CurrentSelectedGameObject, BaseData(), ExecuteEvents.SubmitHandler);
        if (Input.GetKeyDown(KeyCode.Escape)) ExecuteEvents.Execute(system.CurrentSelectedGameObject, BaseData(), ExecuteEvents.CancelHandler);
    }

    private void ProcessMoveKeys()
    {
        var now = Time.UnscaledTime;
        foreach (var (key, vector) in MoveKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            SendMove(vector);
            _heldMoveKey = key;
            _heldMoveVector = vector;
            _nextMoveTime = now + RepeatDelay;
        }
        if (_heldMoveKey == KeyCode.None) return;
        if (!Input.GetKey(_heldMoveKey))
        {
            _heldMoveKey = KeyCode.None;
            return;
        }
        if (now < _nextMoveTime) return;
        SendMove(_heldMoveVector);
        _nextMoveTime = now + 1 / InputActionsPerSecond;
    }

    private void SendMove(Vector2 vector)
    {
        if (_eventSystem!.CurrentSelectedGameObject is not { } selected) return;
        var data = _axisData ??= new AxisEventData(_eventSystem);
        data.Reset();
        data.MoveVector = vector;
        data.MoveDir = vector.X < 0 ? MoveDirection.Left : vector.X > 0 ? MoveDirection.Right : vector.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
        ExecuteEvents.Execute(selected, data, ExecuteEvents.MoveHandler);
    }

    private void ProcessMouse()
    {
        var position = Input.MousePosition;
        var delta = _hasMousePosition ? position - _lastMousePosition : Vector2.Zero;
        _lastMousePosition = position;
        _hasMousePosition = true;

        var left = Pointer(LeftPointerId, InputButton.Left);
        left.Position = position;
        // Where a layer above the engine's UI lies, the pointer is over nothing here.
        if (!PointerBlockers.Blocks(position)) _eventSystem!.RaycastAll(left, _raycastResults);
        var current = _raycastResults.Count > 0 ? _raycastResults[0] : default;
        _raycastResults.Clear();

        foreach (var button in Buttons)
        {
            var data = Pointer(-1 - (int)button, button);
            data.Position = position;
            data.Delta = delta;
            data.ScrollDelta = button == InputButton.Left ? Input.MouseScrollDelta : Vector2.Zero;
            data.PointerCurrentRaycast = current;
            // Only the left pointer hovers, the others share its position; a pointer comes over a thing before it presses on it.
            if (button == InputButton.Left) HandlePointerExitAndEnter(data, current.SceneObject);
            ProcessButton(data, (int)button);
            ProcessDrag(data);
        }
        if (left.IsScrolling()) ExecuteEvents.ExecuteHierarchy(current.SceneObject, left, ExecuteEvents.ScrollHandler);
    }

    private void ProcessButton(PointerEventData data, int button)
    {
        var pressed = Input.GetMouseButtonDown(button);
        var released = Input.GetMouseButtonUp(button);
        if (pressed && released && Input.GetMouseButton(button))
        {
            // Released and pressed again since the last frame: the old press ends first.
            Release(data);
            Press(data);
            return;
        }
        if (pressed) Press(data);
        if (released) Release(data);
    }

    private void Press(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        data.Reset();
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // A press on something that cannot be selected clears the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != _eventSystem!.CurrentSelectedGameObject)
            _eventSystem.SetSelectedGameObject(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.UnscaledTime;
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.LastPress = pressed;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Release(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        var dragged = data.PointerDrag is not null && data.Dragging;
        // A drag finishes before its press does: the drop and the end of the drag, then the release.
        if (dragged)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (data.EligibleForClick && data.PointerPress is not null && data.PointerPress == ExecuteEvents.GetEventHandler<IPointerClickHandler>(over))
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.PointerDrag is null) return;
        if (!data.Dragging && PastThreshold(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
            // A drag is no click.
            data.EligibleForClick = false;
        }
        if (data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool PastThreshold(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float threshold = _eventSystem!.PixelDragThreshold;
        return Vector2.DistanceSquared(data.PressPosition, data.Position) >= threshold * threshold;
    }

    /// <summary>Exits what the pointer left and enters what it came over, up to the parent both share.</summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? target)
    {
        if (!target) target = null;
        if (target is null || data.PointerEnter is null)
        {
            foreach (var hovered in data.Hovered.ToArray()) ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;
        var common = CommonRoot(data.PointerEnter, target);
        for (var node = data.PointerEnter?.Transform; node is not null && node != common; node = node.Parent)
        {
            ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Remove(node.SceneObject);
        }
        data.PointerEnter = target;
        for (var node = target.Transform; node is not null && node != common; node = node.Parent)
        {
            ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(node.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            for (var y = b.Transform; y is not null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    private PointerEventData Pointer(int id, InputButton button)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(_eventSystem!) { PointerId = id, Button = button };
            _pointers[id] = data;
        }
        return data;
    }

    private BaseEventData BaseData()
    {
        var data = _baseData ??= new BaseEventData(_eventSystem!);
        data.Reset();
        return data;
    }
}
