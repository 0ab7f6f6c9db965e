using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>
/// Hot-fix classes may derive only from hot-fix classes, the runtime's root kinds (object, value type, enum,
/// delegate, attribute) and host classes that a registered cross-binding adaptor adapts. A class that breaks the rule
/// does not stop the image: every one of its methods raises the rule's error when called, so creating one fails
/// where the code creates it.
/// </summary>
internal static class BaseClassRule
{
    private static readonly Type[] RootKinds =
        [typeof(object), typeof(ValueType), typeof(Enum), typeof(MulticastDelegate), typeof(Attribute)];

    public static void Apply(IEnumerable<TypeDefinition> types, HostTypeResolver resolver,
        IReadOnlyDictionary<Type, CrossBindingAdaptor> adaptors, UnsupportedCode unsupported)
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
            var message = $"{type.FullName.Replace('/', '+')} derives from the host class "
                + $"{(host is null ? baseType.FullName : SignatureKey.Of(host))}, " + reason + ", need to generate adapter";
            Disable(type, host is null, unsupported, message);
        }
    }

    private static void Disable(TypeDefinition type, bool baseMissing, UnsupportedCode unsupported, string message)
    {
        // A base no assembly declares would fail the type's load with the runtime's own error before ours is raised.
        if (baseMissing)
        {
            type.BaseType = type.Module.TypeSystem.Object;
            foreach (var method in type.Methods)
                method.Overrides.Clear();
        }
        foreach (var method in type.Methods.Where(m => m.HasBody))
        {
            // Static fields keep their defaults: the class's own initialisation may need what it cannot have.
            if (method.IsConstructor && method.IsStatic)
                UnsupportedCode.EmptyBody(method);
            else
                unsupported.ReplaceBody(method, message);
        }
    }
}
