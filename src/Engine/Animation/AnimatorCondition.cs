namespace Engine;

/// <summary>A test of one parameter; a transition goes when all of its conditions hold.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0)
{
    /// <summary>Whether the mode can test a parameter of <paramref name="type"/>.</summary>
    public bool Fits(AnimatorParameterType type) => (type, Mode) switch
    {
        (AnimatorParameterType.Bool, AnimatorConditionMode.If or AnimatorConditionMode.IfNot) => true,
        (AnimatorParameterType.Trigger, AnimatorConditionMode.If) => true,
        (AnimatorParameterType.Float, AnimatorConditionMode.Greater or AnimatorConditionMode.Less) => true,
        (AnimatorParameterType.Int, AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual) => true,
        _ => false,
    };

    internal bool Holds(double value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Math.Round(Threshold),
        _ => value != Math.Round(Threshold),
    };
}
