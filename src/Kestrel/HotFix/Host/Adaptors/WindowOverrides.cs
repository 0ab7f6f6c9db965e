using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// The forwarded window members one hosted class declares in its own code (or its hot-fix base classes), compiled
/// once per class into delegates that take the instance first. Each class has its own, so two window classes never
/// share an override. The cache does not keep an unloaded hot-fix image alive.
/// </summary>
internal sealed class WindowOverrides
{
    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConditionalWeakTable<Type, WindowOverrides> Cache = new();

    private readonly Delegate?[] _members;

    private WindowOverrides(Type type)
    {
        _members = WindowMember.All.Select(member => Compile(Find(type, member.Name, member.Parameters), member.Result)).ToArray();
        TextForm = Compile(Find(type, nameof(ToString), []), typeof(string)) as Func<object, string>;
    }

    /// <summary>The class's own text-form override, or null.</summary>
    public Func<object, string>? TextForm { get; }

    /// <summary>The overrides of <paramref name="type"/>, compiled on first use. Main thread.</summary>
    public static WindowOverrides For(Type type) => Cache.GetValue(type, static t => new WindowOverrides(t));

    /// <summary>The compiled override of the member, or null when the class has none.</summary>
    public Delegate? this[WindowMember member] => _members[member.Index];

    // Only declarations in the class's own assembly count: the toolkit's implementations are not overrides. The most
    // derived one wins, whatever its visibility.
    private static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        for (var t = type; t is not null && t.Assembly == type.Assembly; t = t.BaseType)
        {
            var method = t.GetMethod(name, DeclaredInstance, null, parameters, null);
            if (method is not null && !method.IsGenericMethodDefinition)
                return method;
        }
        return null;
    }

    private static Delegate? Compile(MethodInfo? method, Type result)
    {
        if (method is null || !result.IsAssignableFrom(method.ReturnType) && result != typeof(void))
            return null;
        var instance = Expression.Parameter(typeof(object), "instance");
        var arguments = method.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression call = Expression.Call(Expression.Convert(instance, method.DeclaringType!), method, arguments);
        if (result != typeof(void) && method.ReturnType != result)
            call = Expression.Convert(call, result);
        var signature = new[] { typeof(object) }.Concat(arguments.Select(a => a.Type));
        var delegateType = result == typeof(void)
            ? Expression.GetActionType(signature.ToArray())
            : Expression.GetFuncType(signature.Append(result).ToArray());
        return Expression.Lambda(delegateType, call, [instance, .. arguments]).Compile();
    }
}
