namespace Sdk.Tether;

/// <summary>A request waiting for its answer, and when it gives up, in the engine's real time.</summary>
internal sealed record TetherPendingRequest(string Route, Action<TetherAnswer>? Callback, float Deadline);
