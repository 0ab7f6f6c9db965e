namespace Kestrel.HotFix.Binding;

/// <summary>A call waiting for the next main-thread drain of <see cref="Loom"/>.</summary>
public record struct NoDelayedQueueItem(Action<object?> action, object? param);
