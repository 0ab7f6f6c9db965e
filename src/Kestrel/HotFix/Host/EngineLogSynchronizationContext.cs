using Engine;

namespace Kestrel.HotFix.Host;

/// <summary>
/// Runs posted work at once and reports what it throws to the engine log, in place of a main-thread context: without
/// one, a failing routine that returns nothing would take the process down.
/// </summary>
internal sealed class EngineLogSynchronizationContext : SynchronizationContext
{
    /// <summary>The one context; it holds no state.</summary>
    public static EngineLogSynchronizationContext Instance { get; } = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        try
        {
            d(state);
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);
}
