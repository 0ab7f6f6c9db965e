using System.Numerics;

namespace Engine;

/// <summary>
/// Plays the states of its <see cref="Controller"/> on its object and the objects below it. Each frame, after the
/// update callbacks and coroutines, an enabled animator on an active object advances its state by the frame's game
/// time, takes at most one transition whose conditions hold, and writes its state's clip at the state's time: transform
/// values to the transforms, material values to the renderers' property blocks (the shared materials stay as they
/// are). Values a clip does not animate keep what they had. The first frame shows the default state at time 0.
/// Parameters are this animator's own; setting or reading one the controller does not have, or of another kind, logs
/// a warning and does nothing (the bool calls also read and set triggers). Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    // Scenes set this field by name.
#pragma warning disable IDE1006
    [SerializeField] private AnimatorController? controller;
#pragma warning restore IDE1006

    private AnimatorController? _running;
    private double[] _values = [];
    private int _state;
    private float _stateTime;
    private bool _shown;
    private CurveTarget[]?[] _targets = [];

    /// <summary>The controller; a new one starts again from its default state and default parameter values.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>The current state, or null without a controller.</summary>
    public AnimatorState? CurrentState => Running() is { } c ? c.States[_state] : null;

    /// <summary>Seconds of game time spent in the current state.</summary>
    public float StateTime
    {
        get
        {
            Running();
            return _stateTime;
        }
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => (float)Get(name, AnimatorParameterType.Float);

    /// <summary>Sets the trigger; it stays set until a transition that tests it goes, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    /// <summary>One frame of the animator stage.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (Running() is not { } running) return;
        if (_shown) _stateTime += deltaTime;
        _shown = true;
        TakeTransition(running);
        Sample(running);
    }

    private void OnEnable() => Animators.Add(this);

    private void OnDisable() => Animators.Remove(this);

    /// <summary>The controller the state belongs to, starting afresh when it was replaced.</summary>
    private AnimatorController? Running()
    {
        if (ReferenceEquals(_running, controller)) return _running;
        _running = controller;
        _shown = false;
        if (controller is null) return null;
        _values = [.. controller.Parameters.Select(p => (double)p.DefaultValue)];
        _targets = new CurveTarget[]?[controller.States.Count];
        Enter(controller, controller.DefaultStateIndex, 0);
        return controller;
    }

    private void Enter(AnimatorController running, int state, float time)
    {
        _state = state;
        _stateTime = time;
        foreach (var parameter in running.ResetsOnEnter[state]) _values[parameter] = running.Parameters[parameter].DefaultValue;
    }

    private void TakeTransition(AnimatorController running)
    {
        foreach (var transition in running.AnyStateTransitions)
            if (transition.To != _state && TryTake(running, transition)) return;
        foreach (var transition in running.TransitionsFrom[_state])
            if (TryTake(running, transition)) return;
    }

    private bool TryTake(AnimatorController running, CompiledTransition transition)
    {
        var clip = running.States[_state].Clip;
        if (transition.ExitTime is { } exit && clip.NormalizedTime(_stateTime) < exit) return false;
        foreach (var (parameter, condition) in transition.Conditions)
            if (!condition.Holds(_values[parameter])) return false;
        foreach (var trigger in transition.Triggers) _values[trigger] = 0;
        // Time past the exit point carries into the next state, so a sequence keeps the clock's pace.
        var carried = transition.ExitTime is { } e ? Math.Max(0, _stateTime - e * clip.Length) : 0;
        Enter(running, transition.To, carried);
        return true;
    }

    private void Sample(AnimatorController running)
    {
        var clip = running.States[_state].Clip;
        var targets = _targets[_state] ??= Resolve(clip);
        var time = clip.ClipTime(_stateTime);
        for (var i = 0; i < targets.Length; i++)
        {
            var curve = clip.Curves[i];
            var target = targets[i];
            if (target.Transform is not { IsDestroyed: false } transform) continue;
            var value = curve.Evaluate(time);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    transform.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedProperty.LocalRotation:
                    transform.LocalRotation = AnimationCurve.AsQuaternion(value);
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    transform.LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedProperty.LocalScale:
                    transform.LocalScale = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedProperty.MaterialFloat when target.Renderer is { IsDestroyed: false } renderer:
                    renderer.PropertyBlock.Values.SetFloat(curve.MaterialProperty!, value.X);
                    break;
                case AnimatedProperty.MaterialVector when target.Renderer is { IsDestroyed: false } renderer:
                    renderer.PropertyBlock.Values.SetVector(curve.MaterialProperty!, value);
                    break;
            }
        }
    }

    // Looked up once per state, the first time it plays; a curve whose object is missing is left out with a warning.
    private CurveTarget[] Resolve(AnimationClip clip)
    {
        var targets = new CurveTarget[clip.Curves.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            var curve = clip.Curves[i];
            var transform = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (transform is null)
            {
                EngineLog.LogWarning($"Animator '{Name}': clip '{clip.Name}' animates '{curve.Path}', which is not below the animator's object.");
                continue;
            }
            var renderer = curve.MaterialProperty is null ? null : transform.GetComponent<Renderer>();
            if (curve.MaterialProperty is not null && renderer is null)
            {
                EngineLog.LogWarning($"Animator '{Name}': clip '{clip.Name}' animates {curve.MaterialProperty} of '{curve.Path}', which has no renderer.");
                continue;
            }
            targets[i] = new CurveTarget(transform, renderer);
        }
        return targets;
    }

    private void Set(string name, AnimatorParameterType type, double value)
    {
        if (Find(name, type) is var index and >= 0) _values[index] = value;
    }

    private double Get(string name, AnimatorParameterType type) => Find(name, type) is var index and >= 0 ? _values[index] : 0;

    private int Find(string name, AnimatorParameterType type)
    {
        var running = Running();
        var index = running?.ParameterIndex(name) ?? -1;
        if (index >= 0 && Fits(running!.Parameters[index].Type, type)) return index;
        EngineLog.LogWarning($"Animator '{Name}': there is no {type} parameter '{name}'.");
        return -1;
    }

    // A trigger is a bool too: the bool calls read and set it.
    private static bool Fits(AnimatorParameterType actual, AnimatorParameterType asked) =>
        actual == asked || (asked == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
}
