using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A control the pointer and the arrow keys can reach. It takes input only while <see cref="Interactable"/> and
/// allowed by its canvas groups (<see cref="CanvasGroup.AllowsInteraction"/>). Its state (normal, highlighted under
/// the pointer, pressed, selected, disabled) tints <see cref="TargetGraphic"/>, fading over the colours' fade
/// duration on unscaled time. A press selects it; the event system's moves go on to the selectable found in the move's
/// direction (see <see cref="Navigation"/>). Main thread only.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler, ISceneChecked
{
    private static readonly List<Selectable> Registered = [];

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private bool interactable = true;
    [SerializeField] private Transition transition = Transition.ColorTint;
    [SerializeField] private ColorBlock colors = new();
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Navigation navigation = new();
#pragma warning restore IDE1006

    // What the canvas groups above say, kept: asking walks the parents, and the tint asks every frame. A change is
    // heard while the group is still on its way out (its own disabling), so the answer is asked again when next needed.
    private bool _groupsAllowInteraction = true;
    private bool _groupsKnown;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeStart;
    private bool _tintShown;

    /// <summary>The selectables that are enabled on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => Registered;

    /// <summary>Whether the control takes input; its canvas groups may still forbid it.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Transition Transition
    {
        get => transition;
        set => transition = value;
    }

    /// <summary>The state tints; changes show from the next frame.</summary>
    public ColorBlock Colors
    {
        get => colors;
        set => colors = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The graphic the state tint goes to.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic == value) return;
            if (targetGraphic) targetGraphic!.TintColor = Color.White;
            targetGraphic = value;
            _tintShown = false;
        }
    }

    public Navigation Navigation
    {
        get => navigation;
        set => navigation = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The state the control shows now.</summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Whether it takes input now: interactable, and its canvas groups allow it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        if (!_groupsKnown)
        {
            _groupsAllowInteraction = CanvasGroup.AllowsInteraction(this);
            _groupsKnown = true;
        }
        return _groupsAllowInteraction;
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (EventSystem.Current is not { } system || system.AlreadySelecting) return;
        system.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsInteractable()) return;
        if (navigation.Mode != NavigationMode.None && !eventData.EventSystem.AlreadySelecting)
            eventData.EventSystem.SetSelectedGameObject(SceneObject, eventData);
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) _pointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => _hasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => _hasSelection = false;

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is null || !next.IsActiveAndEnabled) return;
        eventData.SelectedObject = next.SceneObject;
        eventData.Use();
    }

    public virtual Selectable? FindSelectableOnLeft() => FindOn(NavigationMode.Horizontal, navigation.SelectOnLeft, new Vector2(-1, 0));

    public virtual Selectable? FindSelectableOnRight() => FindOn(NavigationMode.Horizontal, navigation.SelectOnRight, new Vector2(1, 0));

    public virtual Selectable? FindSelectableOnUp() => FindOn(NavigationMode.Vertical, navigation.SelectOnUp, new Vector2(0, 1));

    public virtual Selectable? FindSelectableOnDown() => FindOn(NavigationMode.Vertical, navigation.SelectOnDown, new Vector2(0, -1));

    /// <summary>
    /// The interactable selectable that lies most squarely in <paramref name="direction"/> (screen space, y up) from
    /// this one's edge: the one with the highest ratio of distance along the direction to squared distance, so a near
    /// one beats a far one and a straight one beats a slanted one. Null when none lies that way.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var from = EdgePoint(direction);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var other in Registered)
        {
            if (other == this || !other.IsInteractable() || other.navigation.Mode == NavigationMode.None) continue;
            var toward = other.WorldCenter() - from;
            var along = Vector2.Dot(direction, toward);
            if (along <= 0) continue;
            var score = along / toward.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    protected virtual void OnEnable()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
        _groupsKnown = false;
        if (EventSystem.Current is { } system && system.CurrentSelectedGameObject == SceneObject) _hasSelection = true;
        _tintShown = false;
        ShowState();
    }

    protected virtual void OnDisable()
    {
        Registered.Remove(this);
        _pointerDown = false;
        _pointerInside = false;
        _hasSelection = false;
        _tintShown = false;
        ShowState();
    }

    protected virtual void Update() => ShowState();

    protected virtual void OnCanvasGroupChanged() => _groupsKnown = false;

    protected virtual void OnTransformParentChanged() => _groupsKnown = false;

    /// <summary>Why the scene's values cannot be used, as (field, problem), or null; controls add their own checks.</summary>
    protected virtual (string Field, string Problem)? FindProblem() =>
        colors.FindProblem() is var (field, problem) ? ($"colors.{field}", problem) : null;

    (string Field, string Problem)? ISceneChecked.FindProblem() => FindProblem();

    /// <summary>The first listener of <paramref name="engineEvent"/> that cannot be called, named under <paramref name="field"/>.</summary>
    private protected static (string Field, string Problem)? EventProblem(EngineEventBase engineEvent, string field) =>
        engineEvent.FindProblem() is var (where, problem) ? ($"{field}.{where}", problem) : null;

    // Fades the target graphic toward the state's tint; a new state starts a new fade from where the old one got to.
    private void ShowState()
    {
        if (!targetGraphic) return;
        var graphic = targetGraphic!;
        if (transition != Transition.ColorTint)
        {
            graphic.TintColor = Color.White;
            return;
        }
        var now = Time.UnscaledTime;
        var target = colors.For(CurrentSelectionState);
        if (!_tintShown || !IsActiveAndEnabled)
        {
            _fadeFrom = _fadeTo = target;
            _fadeStart = now;
            _tintShown = true;
        }
        else if (target != _fadeTo)
        {
            _fadeFrom = graphic.TintColor;
            _fadeTo = target;
            _fadeStart = now;
        }
        var duration = colors.FadeDuration;
        var t = duration <= 0 ? 1 : Math.Clamp((now - _fadeStart) / duration, 0, 1);
        graphic.TintColor = Lerp(_fadeFrom, _fadeTo, t);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        t >= 1 ? b : new Color(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private Selectable? FindOn(NavigationMode axis, Selectable? named, Vector2 direction) => navigation.Mode switch
    {
        NavigationMode.Explicit => named,
        NavigationMode.Automatic => FindSelectable(direction),
        var mode when mode == axis => FindSelectable(direction),
        _ => null,
    };

    private Vector2 WorldCenter()
    {
        if (RectTransform is not { } rect) return new Vector2(Transform.Position.X, Transform.Position.Y);
        var center = rect.Rect.Center;
        var world = Vector3.Transform(new Vector3(center, 0), rect.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }

    // The point on the rectangle's edge that the direction leaves from, so that a neighbour that overlaps the centre
    // still counts as lying beside it.
    private Vector2 EdgePoint(Vector2 direction)
    {
        if (RectTransform is not { } rect) return WorldCenter();
        var local = rect.Rect;
        var extent = new Vector2(local.Width, local.Height) / 2;
        // Scale the direction until it meets the box's edge.
        var scale = MathF.Min(direction.X == 0 ? float.PositiveInfinity : extent.X / MathF.Abs(direction.X),
            direction.Y == 0 ? float.PositiveInfinity : extent.Y / MathF.Abs(direction.Y));
        var point = local.Center + direction * (float.IsFinite(scale) ? scale : 0);
        var world = Vector3.Transform(new Vector3(point, 0), rect.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }
}
