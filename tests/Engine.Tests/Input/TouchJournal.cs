using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>Writes down the touch each frame reports, as game code reads it.</summary>
public sealed class TouchJournal : EngineBehaviour
{
    public List<(TouchPhase Phase, Vector2 Position)> Touches { get; } = [];

    private void Update()
    {
        if (Engine.Input.TouchCount == 1) Touches.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).Position));
    }
}
