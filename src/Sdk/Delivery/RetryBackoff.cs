namespace Sdk.Delivery;

/// <summary>
/// How long an uploader waits before trying again: <see cref="Initial"/> after the first failure, doubling after each
/// further one, never more than <see cref="Maximum"/>. Immutable.
/// </summary>
public sealed record RetryBackoff
{
    /// <summary>Wait after the first failure.</summary>
    public TimeSpan Initial { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Longest wait, however many failures came before.</summary>
    public TimeSpan Maximum { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The wait after <paramref name="failures"/> failures in a row (1 or more).</summary>
    public TimeSpan After(int failures)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(failures, 1);
        var wait = Initial;
        for (var i = 1; i < failures && wait < Maximum; i++) wait += wait;
        return wait < Maximum ? wait : Maximum;
    }
}
