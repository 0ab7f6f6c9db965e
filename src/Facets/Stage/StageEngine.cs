using System.Numerics;
using Engine;

namespace Facets;

/// <summary>
/// Runs the stage inside the engine's frame: each frame it feeds the engine's touches and mouse wheel to the stage and runs
/// <see cref="Stage.Update"/>, and it draws the stage as the UI toolkit's render layer. The stage puts one on a
/// hidden object that survives scene loads when it is first used under an engine loop. Main thread only.
/// </summary>
public sealed class StageEngine : EngineBehaviour
{
    private const string ObjectName = "Facets Stage";

    private readonly Action<IGraphicsBackend> _drawLayer = DrawStage;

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

    private void OnEnable() => RenderLayers.Add(RenderLayers.UiToolkit, _drawLayer);

    private void OnDisable() => RenderLayers.Remove(_drawLayer);

    private void Update()
    {
        var stage = Stage.inst;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // The engine reports touches with y up from the bottom; the stage works top-down like the screen it draws.
            var position = new Vector2(touch.Position.X, Screen.Height - touch.Position.Y);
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
        if (wheel != Vector2.Zero) stage.HandleWheel(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y), wheel);
        stage.Update();
    }
}
