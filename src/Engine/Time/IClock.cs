namespace Engine;

/// <summary>The one source of real time the engine reads: monotonic seconds from an arbitrary origin.</summary>
public interface IClock
{
    double Seconds { get; }
}
