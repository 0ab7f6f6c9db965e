namespace Engine;

/// <summary>
/// The states an <see cref="Animator"/> moves between, the parameters its transitions test, and the state it starts
/// in. A controller is an asset (".controller") shared by the animators that use it; their parameter values and
/// current states are their own. Immutable.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">A name is missing or used twice, a transition names a state or parameter
    /// that is not there, a condition does not fit its parameter, or a transition has neither conditions nor an exit
    /// time (it would go every frame). The message names the place, as "transitions[1].to".</exception>
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        string defaultState, IReadOnlyList<AnimatorTransition> transitions)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        Name = name;
        Parameters = [.. parameters];
        States = [.. states];
        Transitions = [.. transitions];
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (string.IsNullOrEmpty(Parameters[i].Name)) throw Problem($"parameters[{i}].name", "a parameter needs a name");
            if (!Enum.IsDefined(Parameters[i].Type)) throw Problem($"parameters[{i}].type", $"{Parameters[i].Type} is not a parameter type");
            if (!float.IsFinite(Parameters[i].DefaultValue)) throw Problem($"parameters[{i}].default", "the default is not finite");
            if (!_parameterIndex.TryAdd(Parameters[i].Name, i)) throw Problem($"parameters[{i}].name", $"'{Parameters[i].Name}' is there twice");
        }
        if (States.Count == 0) throw Problem("states", "a controller needs at least one state");
        for (var i = 0; i < States.Count; i++)
            if (!_stateIndex.TryAdd(States[i].Name, i)) throw Problem($"states[{i}].name", $"'{States[i].Name}' is there twice");
        DefaultStateIndex = _stateIndex.TryGetValue(defaultState ?? "", out var start) ? start
            : throw Problem("defaultState", $"there is no state '{defaultState}'");
        ResetsOnEnter = [.. States.Select((s, i) => s.ResetOnEnter.Select((p, j) => Parameter(p, $"states[{i}].resetOnEnter[{j}]")).ToArray())];
        var compiled = Transitions.Select(Compile).ToArray();
        AnyStateTransitions = [.. compiled.Where((_, i) => Transitions[i].From is null)];
        TransitionsFrom = [.. States.Select(s => compiled.Where((_, i) => Transitions[i].From == s.Name).ToArray())];
    }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public AnimatorState DefaultState => States[DefaultStateIndex];

    internal int DefaultStateIndex { get; }

    /// <summary>Per state, the parameters entering it resets.</summary>
    internal int[][] ResetsOnEnter { get; }

    internal CompiledTransition[] AnyStateTransitions { get; }

    /// <summary>Per state, its own transitions in the order given.</summary>
    internal CompiledTransition[][] TransitionsFrom { get; }

    /// <summary>The index of the parameter of that name, or -1.</summary>
    internal int ParameterIndex(string name) => _parameterIndex.GetValueOrDefault(name, -1);

    /// <summary>The index of the state of that name, or -1.</summary>
    internal int StateIndex(string name) => _stateIndex.GetValueOrDefault(name, -1);

    private CompiledTransition Compile(AnimatorTransition transition, int index)
    {
        var where = $"transitions[{index}]";
        if (transition.From is { } from && !_stateIndex.ContainsKey(from)) throw Problem($"{where}.from", $"there is no state '{from}'");
        if (!_stateIndex.TryGetValue(transition.To ?? "", out var to)) throw Problem($"{where}.to", $"there is no state '{transition.To}'");
        if (transition.ExitTime is { } exit && (!float.IsFinite(exit) || exit < 0))
            throw Problem($"{where}.exitTime", $"{exit} is not a finite number from 0 on");
        var conditions = transition.Conditions ?? [];
        if (conditions.Count == 0 && transition.ExitTime is null)
            throw Problem(where, "a transition needs conditions or an exit time");
        var tests = new (int Parameter, AnimatorCondition Condition)[conditions.Count];
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            var parameter = Parameter(condition.Parameter, $"{where}.conditions[{i}].parameter");
            if (!condition.Fits(Parameters[parameter].Type))
                throw Problem($"{where}.conditions[{i}].mode", $"{condition.Mode} does not test a {Parameters[parameter].Type} parameter");
            if (!float.IsFinite(condition.Threshold)) throw Problem($"{where}.conditions[{i}].threshold", "the threshold is not finite");
            tests[i] = (parameter, condition);
        }
        var triggers = tests.Where(t => Parameters[t.Parameter].Type == AnimatorParameterType.Trigger).Select(t => t.Parameter).Distinct().ToArray();
        return new CompiledTransition(to, tests, transition.ExitTime, triggers);
    }

    private int Parameter(string? name, string where) =>
        _parameterIndex.TryGetValue(name ?? "", out var index) ? index : throw Problem(where, $"there is no parameter '{name}'");

    private static ArgumentException Problem(string where, string problem) => new($"{where}: {problem}");
}
