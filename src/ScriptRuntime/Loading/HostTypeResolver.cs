/*
 * Maps a Cecil type reference to a reflection type by recursion over its shape. ResolveInto peels
 * off by-reference, pointer, array, modifier and generic layers and rebuilds them, except
 * modifiers, around the resolved inner type. Plain names end in ResolveNamed, which caches each
 * lookup. A null from an inner step makes the whole result null, and one flag passed by reference
 * through the recursion records whether a placeholder was used.
 */
using System.Reflection;
using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>
/// Turns type references of the image into host types without loading the image: hot-fix types and generic
/// parameters become <see cref="HotFixObject"/>, host types are found through their assembly in the default context.
/// </summary>
internal sealed class HostTypeResolver
{
    private readonly ModuleDefinition _module;
    /// <summary>
    /// Failed lookups are kept as null, so a missing type is searched for once per resolver.
    /// </summary>
    private readonly Dictionary<string, Type?> _named = [];

    public HostTypeResolver(ModuleDefinition module)
    {
        _module = module;
    }

    public bool IsHotFix(TypeReference type) => type.GetElementType() is TypeDefinition definition && definition.Module == _module;

    /// <summary>The host type, or null when its assembly or the type cannot be found.</summary>
    public Type? Resolve(TypeReference type) => Resolve(type, out _);

    /// <summary>As <see cref="Resolve(TypeReference)"/>; tells whether a hot-fix type was replaced by the placeholder.</summary>
    public Type? Resolve(TypeReference type, out bool involvesHotFix)
    {
        involvesHotFix = false;
        return ResolveInto(type, ref involvesHotFix);
    }

    private Type? ResolveInto(TypeReference type, ref bool involvesHotFix)
    {
        // Layers must be peeled before the IsHotFix test below, which looks through them to the
        // innermost type: an array of a hot-fix type has to become HotFixObject[], not
        // HotFixObject.
        switch (type)
        {
            case GenericParameter:
                involvesHotFix = true;
                return typeof(HotFixObject);
            case ByReferenceType byRef:
                return ResolveInto(byRef.ElementType, ref involvesHotFix)?.MakeByRefType();
            case PointerType pointer:
                return ResolveInto(pointer.ElementType, ref involvesHotFix)?.MakePointerType();
            case ArrayType array:
                var element = ResolveInto(array.ElementType, ref involvesHotFix);
                // Reflection treats MakeArrayType() and MakeArrayType(1) as different types, so a
                // vector must not pass its rank.
                return array.IsVector ? element?.MakeArrayType() : element?.MakeArrayType(array.Rank);
            case IModifierType modified:
                return ResolveInto(modified.ElementType, ref involvesHotFix);
            case GenericInstanceType instance:
                var definition = ResolveInto(instance.ElementType, ref involvesHotFix);
                var arguments = new Type[instance.GenericArguments.Count];
                for (var i = 0; i < arguments.Length; i++)
                {
                    var argument = ResolveInto(instance.GenericArguments[i], ref involvesHotFix);
                    if (argument is null)
                        return null;
                    arguments[i] = argument;
                }
                return definition?.MakeGenericType(arguments);
        }
        if (IsHotFix(type))
        {
            involvesHotFix = true;
            return typeof(HotFixObject);
        }
        return ResolveNamed(type);
    }

    private Type? ResolveNamed(TypeReference type)
    {
        var key = type.FullName + ", " + type.Scope.Name;
        if (_named.TryGetValue(key, out var known))
            return known;
        Type? resolved;
        // Cecil writes a nested type as Outer/Inner, which Type.GetType does not understand, so
        // Outer is resolved first and Inner is looked up in it by its short name.
        if (type.DeclaringType is not null)
            resolved = ResolveNamed(type.DeclaringType)?.GetNestedType(type.Name, BindingFlags.Public | BindingFlags.NonPublic);
        else
        {
            var assembly = type.Scope is AssemblyNameReference name ? name.FullName : type.Module.Assembly.FullName;
            resolved = Type.GetType($"{type.FullName}, {assembly}", throwOnError: false);
        }
        _named[key] = resolved;
        return resolved;
    }
}
