using System.Runtime.CompilerServices;

namespace Testing;

/// <summary>How long the harness waits for work on other threads, and a wait that fails by itself.</summary>
public static class Waiting
{
    /// <summary>How long a test waits for work on other threads before it fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Waits (without running frames) until <paramref name="condition"/> holds; throws a
    /// <see cref="TimeoutException"/> naming <paramref name="what"/> after <see cref="Patience"/>.</summary>
    public static void Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!SpinWait.SpinUntil(condition, Patience)) throw GaveUp(what);
    }

    internal static TimeoutException GaveUp(string what) => new($"Gave up waiting for {what}.");
}
