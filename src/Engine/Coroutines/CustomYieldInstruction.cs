namespace Engine;

/// <summary>A wait of the caller's own: checked once per frame until <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
