using System.Numerics;
using Engine;
using Engine.EventSystems;

namespace Facets;

/// <summary>
/// Runs the stage inside the engine's frame: each frame it feeds the engine's touches and mouse wheel to the stage and runs
/// <see cref="Stage.Update"/>, and it draws the stage as the UI toolkit's render layer. The stage puts one on a
/// hidden object that survives scene loads when it is first used under an engine loop. The stage is drawn above the
/// engine's UI and is asked first: a touch that lands on a stage object is hidden from the engine's UI (a pointer
/// blocker), and a touch that lands on the engine's UI, and on no stage object, is not fed to the stage at all.
/// Main thread only.
/// </summary>
public sealed class StageEngine : EngineBehaviour
{
    private const string ObjectName = "Facets Stage";

    private readonly Action<IGraphicsBackend> _drawLayer = DrawStage;
    private readonly Func<Vector2, bool> _coversPointer = CoversPointer;

    // Touches that began on the engine's UI: the stage sees none of their phases.
    private readonly HashSet<int> _engineTouches = [];

    /// <summary>The loop this engine object was made for; a new loop starts the engine afresh and needs a new one.</summary>
    internal EngineLoop? loop { get; private set; }

    /// <summary>Creates the engine object for the running loop.</summary>
    internal static StageEngine Create(EngineLoop loop)
    {
        var carrier = new SceneObject(ObjectName);
        DontDestroyOnLoad(carrier);
        var engine = carrier.AddComponent<StageEngine>();
        engine.loop = loop;
        return engine;
    }

    private static void DrawStage(IGraphicsBackend graphics) => Stage.inst.Draw(graphics);

    // The engine reports positions with y up from the bottom; the stage works top-down like the screen it draws.
    private static Vector2 ToStage(Vector2 enginePosition) => new(enginePosition.X, Screen.Height - enginePosition.Y);

    private static bool CoversPointer(Vector2 enginePosition) => Stage.inst.HitTest(ToStage(enginePosition)) is not null;

    // Only where the stage has nothing does the engine's UI get the pointer.
    private static bool IsForEngineUi(Stage stage, Vector2 enginePosition) =>
        stage.HitTest(ToStage(enginePosition)) is null && EventSystem.Current is { } events && events.IsEngineUiAt(enginePosition);

    private void OnEnable()
    {
        RenderLayers.Add(RenderLayers.UiToolkit, _drawLayer);
        PointerBlockers.Add(_coversPointer);
    }

    private void OnDisable()
    {
        RenderLayers.Remove(_drawLayer);
        PointerBlockers.Remove(_coversPointer);
        _engineTouches.Clear();
    }

    private void Update()
    {
        var stage = Stage.inst;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == Engine.TouchPhase.Began)
            {
                if (IsForEngineUi(stage, touch.Position)) _engineTouches.Add(touch.FingerId);
                else _engineTouches.Remove(touch.FingerId);
            }
            if (_engineTouches.Contains(touch.FingerId))
            {
                if (touch.Phase == Engine.TouchPhase.Ended) _engineTouches.Remove(touch.FingerId);
                continue;
            }
            var position = ToStage(touch.Position);
            switch (touch.Phase)
            {
                case Engine.TouchPhase.Began:
                    stage.HandlePointer(position, TouchPhase.Began, touch.FingerId);
                    break;
                case Engine.TouchPhase.Moved:
                    stage.HandlePointer(position, TouchPhase.Moved, touch.FingerId);
                    break;
                case Engine.TouchPhase.Ended:
                    stage.HandlePointer(position, TouchPhase.Ended, touch.FingerId);
                    break;
            }
        }
        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero && !IsForEngineUi(stage, Input.MousePosition)) stage.HandleWheel(ToStage(Input.MousePosition), wheel);
        stage.Update();
    }
}
