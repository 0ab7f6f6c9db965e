using System.Numerics;
using Engine;

namespace Facets;

/// <summary>
/// The top of the UI: the screen the root is drawn on, touch dispatch and the per-frame work. The frame loop calls
/// <see cref="HandlePointer"/> for its input, then <see cref="Update"/> once per frame and <see cref="Draw"/> while
/// rendering. Positions are screen pixels. Main thread only.
/// </summary>
public sealed class Stage
{
    private const int DefaultWidth = 1920;
    private const int DefaultHeight = 1080;
    private const string AudioObjectName = "Facets Sound";

    private static Stage? _instance;
    private static StageEngine? _engine;

    private readonly Dictionary<int, TouchState> _touches = [];
    private HashSet<GLoader3D> _drawnLoaders = [];
    private HashSet<GLoader3D> _loadersToAdvance = [];
    private AudioSource? _audioSource;
    private DrawContext? _drawContext;

    private Stage()
    {
        onTouchBegin = new EventListener(this, EventTypes.TouchBegin);
        onTouchMove = new EventListener(this, EventTypes.TouchMove);
        onTouchEnd = new EventListener(this, EventTypes.TouchEnd);
        root = new GRoot();
        SetSize(DefaultWidth, DefaultHeight);
    }

    /// <summary>The stage; the first use under a running engine loop also hooks it into that loop's frames.</summary>
    public static Stage inst
    {
        get
        {
            _instance ??= new Stage();
            if (EngineLoop.Current is { } loop && (!_engine || !ReferenceEquals(_engine!.loop, loop))) _engine = StageEngine.Create(loop);
            return _instance;
        }
    }

    /// <summary>True when the pointer is over a UI object (anything but bare root).</summary>
    public static bool isTouchOnUI => inst.HitTest(inst.touchPosition) is not null;

    /// <summary>Every touch begin, before and after the objects it lands on (capture handlers see it first).</summary>
    public EventListener onTouchBegin { get; }

    public EventListener onTouchMove { get; }

    public EventListener onTouchEnd { get; }

    /// <summary>The last pointer position, in screen pixels.</summary>
    public Vector2 touchPosition { get; private set; }

    /// <summary>Global volume of the toolkit's sounds, 0..1.</summary>
    public float soundVolume
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : field;
    } = 1f;

    public int width { get; private set; }

    public int height { get; private set; }

    internal GRoot root { get; }

    /// <summary>Gives the stage the window's size; the root follows with its content scale. Draw does it by itself.</summary>
    public void SetSize(int widthValue, int heightValue)
    {
        if (widthValue <= 0 || heightValue <= 0 || (widthValue == width && heightValue == height)) return;
        width = widthValue;
        height = heightValue;
        root.ApplyScreenSize(width, height);
    }

    /// <summary>Feeds one pointer report: position in screen pixels and the phase of touch <paramref name="touchId"/>.</summary>
    public void HandlePointer(Vector2 position, TouchPhase phase, int touchId = 0)
    {
        touchPosition = position;
        var input = new InputEvent { position = position, touchId = touchId };
        switch (phase)
        {
            case TouchPhase.Began:
                var target = HitTest(position);
                _touches[touchId] = new TouchState(target);
                if (target is not null) root.BringWindowToFrontOf(target);
                Dispatch(EventTypes.TouchBegin, target, input, null, withCapture: true);
                break;
            case TouchPhase.Moved:
                var moving = _touches.GetValueOrDefault(touchId)?.Target;
                Dispatch(EventTypes.TouchMove, Alive(moving), input, null, withCapture: true);
                break;
            case TouchPhase.Ended:
                if (!_touches.Remove(touchId, out var touch)) touch = new TouchState(null);
                var began = Alive(touch.Target);
                Dispatch(EventTypes.TouchEnd, began, input, null, withCapture: true);
                var under = HitTest(position);
                if (began is not null && !touch.ClickCancelled && under is not null
                    && (ReferenceEquals(under, began) || (began is GComponent component && component.IsAncestorOf(under))))
                {
                    Dispatch(EventTypes.Click, began, input, null, withCapture: false);
                }
                break;
        }
    }

    /// <summary>
    /// Feeds the mouse wheel (notches, positive y up) with the pointer at <paramref name="position"/> (screen pixels): the
    /// innermost scroll pane under the pointer that can still move that way scrolls. Returns whether one did.
    /// </summary>
    public bool HandleWheel(Vector2 position, Vector2 notches)
    {
        touchPosition = position;
        if (notches == Vector2.Zero || !float.IsFinite(notches.X) || !float.IsFinite(notches.Y)) return false;
        for (GObject? node = HitTest(position); node is not null; node = node.parent)
        {
            if (node is GComponent { scrollPane: { } pane } && pane.ScrollByWheel(notches)) return true;
        }
        return false;
    }

    /// <summary>Runs the frame's timers, tweens, transitions, 3D loaders drawn since the last update and window updates. Hidden objects are not visited.</summary>
    public void Update()
    {
        Timers.inst.Update();
        TweenManager.Update();
        TransitionManager.Update();
        AdvanceDrawnLoaders();
        root.UpdateWindows();
    }

    /// <summary>Draws the UI into the backend's current target, following its size.</summary>
    public void Draw(IGraphicsBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        SetSize(backend.Width, backend.Height);
        if (!ReferenceEquals(_drawContext?.Backend, backend)) _drawContext = new DrawContext(backend);
        root.Draw(_drawContext!, Matrix3x2.Identity, 1f);
    }

    /// <summary>Draws the UI over what <paramref name="target"/> already holds, as the stage's camera drawing into a
    /// target texture does (a screenshot with the UI over the 3D view). The target has the screen's size.</summary>
    public void RenderInto(IGraphicsBackend backend, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(target);
        SetSize(backend.Width, backend.Height);
        backend.BeginRenderTarget(target.Handle);
        try
        {
            // Already inside a target: text that is turned draws directly instead of through a target of its own.
            root.Draw(new DrawContext(backend) { InRenderTarget = true }, Matrix3x2.Identity, 1f);
        }
        finally
        {
            backend.EndRenderTarget();
        }
    }

    /// <summary>Plays a sound once at <see cref="soundVolume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShotSound(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var volume = soundVolume * volumeScale;
        if (volume <= 0) return;
        if (!_audioSource)
        {
            var carrier = new SceneObject(AudioObjectName);
            EngineObject.DontDestroyOnLoad(carrier);
            _audioSource = carrier.AddComponent<AudioSource>();
            _audioSource.PlayOnAwake = false;
        }
        _audioSource!.PlayOneShot(clip, volume);
    }

    /// <summary>The deepest touchable object at a screen point, or null when only the bare root is there.</summary>
    public GObject? HitTest(Vector2 position)
    {
        if (!Matrix3x2.Invert(root.LocalMatrix(), out var toRoot)) return null;
        var hit = root.HitTest(Vector2.Transform(position, toRoot));
        return ReferenceEquals(hit, root) ? null : hit;
    }

    /// <summary>A 3D loader was drawn: it moves on at the next update.</summary>
    internal void NoteDrawn(GLoader3D loader) => _drawnLoaders.Add(loader);

    /// <summary>The touch no longer ends in a click (it became a drag).</summary>
    internal void CancelClick(int touchId)
    {
        if (_touches.TryGetValue(touchId, out var touch)) touch.ClickCancelled = true;
    }

    /// <summary>Raises an event on <paramref name="initiator"/> and its parents (bubbling), after the capture phase when asked.</summary>
    internal void Dispatch(string type, GObject? initiator, InputEvent input, object? data, bool withCapture)
    {
        var path = new List<GObject>();
        for (var node = initiator; node is not null; node = node.parent) path.Add(node);
        var context = new EventContext(type, (object?)initiator ?? this, input, data);
        var stageListener = StageListener(type);
        if (withCapture)
        {
            stageListener?.Invoke(context, capture: true);
            for (var i = path.Count - 1; i >= 0 && !context.isPropagationStopped; i--) path[i].TryGetListener(type)?.Invoke(context, capture: true);
        }
        foreach (var node in path)
        {
            if (context.isPropagationStopped) return;
            node.TryGetListener(type)?.Invoke(context, capture: false);
        }
        if (!context.isPropagationStopped) stageListener?.Invoke(context, capture: false);
    }

    /// <summary>Starts the UI afresh: a new stage and root, no touches; packages and settings are reset apart.</summary>
    internal static void Reset()
    {
        Timers.Reset();
        TweenManager.Clear();
        TransitionManager.Clear();
        _instance = null;
        if (_engine) EngineObject.DestroyImmediate(_engine!.SceneObject);
        _engine = null;
    }

    private void AdvanceDrawnLoaders()
    {
        // Swapped first, so that loaders drawn by a handler of their events count for the next frame.
        (_loadersToAdvance, _drawnLoaders) = (_drawnLoaders, _loadersToAdvance);
        foreach (var loader in _loadersToAdvance) loader.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        _loadersToAdvance.Clear();
    }

    private static GObject? Alive(GObject? target) => target is { isDisposed: false } ? target : null;

    private EventListener? StageListener(string type) => type switch
    {
        EventTypes.TouchBegin => onTouchBegin,
        EventTypes.TouchMove => onTouchMove,
        EventTypes.TouchEnd => onTouchEnd,
        _ => null,
    };
}
