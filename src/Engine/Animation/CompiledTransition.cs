namespace Engine;

/// <summary>A transition with its state and parameters as indices, and the triggers it resets when it goes.</summary>
internal sealed record CompiledTransition(int To, (int Parameter, AnimatorCondition Condition)[] Conditions, float? ExitTime, int[] Triggers);
