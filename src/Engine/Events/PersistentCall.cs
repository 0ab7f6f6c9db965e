using System.Reflection;

namespace Engine;

/// <summary>
/// A listener an event keeps in its data: a method, by name, of a component on a target object. The component is
/// named by its type's short or full name; left empty, the first component with such a method takes the call. The
/// method takes no argument, or the event's argument. It is looked up at the first call and kept.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private SceneObject? target;
    [SerializeField] private string component = "";
    [SerializeField] private string method = "";
#pragma warning restore IDE1006

    private Component? _receiver;
    private MethodInfo? _method;
    private bool _reported;

    public PersistentCall()
    {
    }

    public PersistentCall(SceneObject target, string component, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        this.target = target;
        this.component = component ?? "";
        this.method = method;
    }

    public SceneObject? Target => target;

    public string Component => component;

    public string Method => method;

    /// <summary>Why the call cannot be made with an argument of <paramref name="argumentType"/> (null for none), or null when it can.</summary>
    internal string? FindProblem(Type? argumentType)
    {
        if (!target) return "no target object";
        if (string.IsNullOrEmpty(method)) return "no method name";
        return Resolve(argumentType) ? null : $"{Describe()} has no method {method}() taking nothing{(argumentType is null ? "" : $" or a {argumentType.Name}")}";
    }

    /// <summary>Calls the method; a target that is gone is skipped, one without the method is reported once.</summary>
    internal void Invoke(Type? argumentType, object? argument)
    {
        if (!target) return;
        if (!Resolve(argumentType))
        {
            if (!_reported) EngineLog.LogError($"Persistent call: {Describe()} has no method {method}() to call.");
            _reported = true;
            return;
        }
        if (_receiver!.IsDestroyed) return;
        _method!.Invoke(_receiver, _method.GetParameters().Length == 0 ? null : [argument]);
    }

    private string Describe() => string.IsNullOrEmpty(component) ? $"object '{target?.Name}'" : $"component {component} of object '{target?.Name}'";

    private bool Resolve(Type? argumentType)
    {
        if (_method is not null && _receiver is not null && !_receiver.IsDestroyed) return true;
        _method = null;
        _receiver = null;
        foreach (var candidate in target!.Components)
        {
            var type = candidate.GetType();
            if (component.Length > 0 && type.Name != component && type.FullName != component) continue;
            if (Find(type, argumentType) is not { } found) continue;
            _receiver = candidate;
            _method = found;
            return true;
        }
        return false;
    }

    // A method taking the event's argument is preferred over one taking nothing.
    private MethodInfo? Find(Type type, Type? argumentType)
    {
        MethodInfo? bare = null;
        foreach (var candidate in type.GetMethods(Instance))
        {
            if (candidate.Name != method || candidate.ReturnType != typeof(void) || candidate.IsGenericMethodDefinition) continue;
            var parameters = candidate.GetParameters();
            if (parameters.Length == 0) bare ??= candidate;
            else if (parameters.Length == 1 && argumentType is not null && parameters[0].ParameterType.IsAssignableFrom(argumentType)) return candidate;
        }
        return bare;
    }
}
