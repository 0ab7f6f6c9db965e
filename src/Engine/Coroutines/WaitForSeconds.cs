namespace Engine;

/// <summary>Waits for seconds of game time: longer under a small time scale, forever while it is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
