namespace Kestrel.HotFix.Binding;

/// <summary>A call for the main thread that is due once game time reaches <paramref name="time"/> (seconds).
/// Equal when all three fields are equal.</summary>
public record struct DelayedQueueItem(float time, Action<object?> action, object? param);
