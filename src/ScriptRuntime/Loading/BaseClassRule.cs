using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>
/// Hot-fix classes may derive only from hot-fix classes, the runtime's root kinds (object, value type, enum,
/// delegate, attribute) and host classes that a registered cross-binding adaptor adapts.
/// </summary>
internal static class BaseClassRule
{
    private static readonly Type[] RootKinds =
        [typeof(object), typeof(ValueType), typeof(Enum), typeof(MulticastDelegate), typeof(Attribute)];

    public static void Check(IEnumerable<TypeDefinition> types, HostTypeResolver resolver, IReadOnlyDictionary<Type, CrossBindingAdaptor> adaptors)
    {
        foreach (var type in types)
        {
            var baseType = type.BaseType;
            if (baseType is null || resolver.IsHotFix(baseType))
                continue;
            var host = resolver.Resolve(baseType);
            if (host is not null && (RootKinds.Contains(host) || adaptors.ContainsKey(host)))
                continue;
            var reason = host is null
                ? "which none of the host assemblies declares"
                : "which no registered cross-binding adaptor adapts";
            throw new ScriptRuntimeException(
                $"{type.FullName.Replace('/', '+')} derives from the host class {(host is null ? baseType.FullName : SignatureKey.Of(host))}, "
                + reason + ", need to generate adapter");
        }
    }
}
