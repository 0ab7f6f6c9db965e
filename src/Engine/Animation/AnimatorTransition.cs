namespace Engine;

/// <summary>
/// A change of state once all <paramref name="Conditions"/> hold and, with an <paramref name="ExitTime"/>, once the
/// state's clip has played that many times (1: to its end). <paramref name="From"/> null is any state: such a
/// transition is tested before the current state's own ones, and never re-enters the state it leads to.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null);
