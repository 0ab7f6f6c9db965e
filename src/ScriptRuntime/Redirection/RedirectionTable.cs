using System.Reflection;

namespace ScriptRuntime;

/// <summary>
/// The method redirections of a domain, keyed by the target's signature, with the handler signature rules:
/// a public static handler taking the instance (declaring type or a base; by reference for value types) for
/// instance targets, then the target's parameters, returning the target's result (the new object for constructors),
/// with the target's generic arity.
/// </summary>
internal sealed class RedirectionTable
{
    private readonly Dictionary<string, MethodRedirection> _byKey = [];
    private readonly HashSet<string> _names = [];

    public IEnumerable<MethodRedirection> All => _byKey.Values;

    /// <summary>A cheap first test for call sites: is any target of this name registered.</summary>
    public bool HasName(string name) => _names.Contains(name);

    /// <summary>Adds or replaces the redirection of <paramref name="target"/>; a wrong handler throws ArgumentException.</summary>
    public void Add(MethodBase target, MethodInfo handler)
    {
        if (target.IsGenericMethod && !target.IsGenericMethodDefinition)
            target = ((MethodInfo)target).GetGenericMethodDefinition();
        var problem = FindProblem(target, handler);
        if (problem is not null)
            throw new ArgumentException(
                $"The handler {Describe(handler)} cannot redirect {Describe(target)}: {problem}", nameof(handler));
        _byKey[SignatureKey.Of(target)] = new MethodRedirection(target, handler);
        _names.Add(target.Name);
    }

    public MethodRedirection? Find(string signatureKey) => _byKey.GetValueOrDefault(signatureKey);

    private static string? FindProblem(MethodBase target, MethodInfo handler)
    {
        var declaring = target.DeclaringType!;
        if (declaring.ContainsGenericParameters)
            return "members of generic types cannot be redirected";
        if (target is ConstructorInfo && target.IsStatic)
            return "a static constructor cannot be redirected";
        if (!handler.IsStatic || !handler.IsPublic || handler.DeclaringType?.IsVisible != true)
            return "the handler must be public and static, in a public class";
        var targetArity = target.IsGenericMethod ? target.GetGenericArguments().Length : 0;
        var handlerArity = handler.IsGenericMethodDefinition ? handler.GetGenericArguments().Length : 0;
        if (targetArity != handlerArity)
            return $"the handler has {handlerArity} generic parameters, the method {targetArity}";

        var expected = target.GetParameters().Select(p => p.ParameterType).ToList();
        var actual = handler.GetParameters().Select(p => p.ParameterType).ToList();
        var takesInstance = target is MethodInfo && !target.IsStatic;
        if (actual.Count != expected.Count + (takesInstance ? 1 : 0))
            return $"the handler takes {actual.Count} parameters, expected {expected.Count + (takesInstance ? 1 : 0)}"
                + (takesInstance ? " (the instance first)" : "");
        if (takesInstance)
        {
            var instance = actual[0];
            actual.RemoveAt(0);
            if (declaring.IsValueType ? instance != declaring.MakeByRefType() : !instance.IsAssignableFrom(declaring))
                return declaring.IsValueType
                    ? $"the first parameter must be ref {declaring.Name}"
                    : $"the first parameter must be {declaring.Name} or a base of it";
        }
        for (var i = 0; i < expected.Count; i++)
        {
            if (SignatureKey.Of(expected[i]) != SignatureKey.Of(actual[i]))
                return $"parameter {i + 1} is {actual[i].Name}, expected {expected[i].Name}";
        }
        var result = target is MethodInfo method ? method.ReturnType : declaring;
        if (SignatureKey.Of(result) != SignatureKey.Of(handler.ReturnType))
            return $"the handler returns {handler.ReturnType.Name}, expected {result.Name}";
        return null;
    }

    private static string Describe(MethodBase method) => $"{method.DeclaringType?.FullName}.{method.Name}";
}
