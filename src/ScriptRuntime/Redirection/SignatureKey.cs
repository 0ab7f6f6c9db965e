using System.Reflection;
using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>
/// One text form of a method signature for both Cecil references and reflection, so a call site in the image can
/// be matched with a registered host method without loading either side. Generic parameters are written by position
/// ("!0" of the type, "!!0" of the method); modifiers are left out because reflection does not show them.
/// </summary>
internal static class SignatureKey
{
    public static string Of(MethodBase method)
    {
        var returnType = method is MethodInfo info ? info.ReturnType : typeof(void);
        var parameters = method.GetParameters().Select(p => Of(p.ParameterType));
        var arity = method.IsGenericMethod ? method.GetGenericArguments().Length : 0;
        return Compose(Of(method.DeclaringType!), method.Name, arity, parameters, Of(returnType));
    }

    public static string Of(MethodReference method)
    {
        var declaring = method.DeclaringType is GenericInstanceType instance ? instance.ElementType : method.DeclaringType;
        var parameters = method.Parameters.Select(p => Of(p.ParameterType));
        return Compose(Of(declaring), method.Name, method.GenericParameters.Count, parameters, Of(method.ReturnType));
    }

    public static string Of(Type type)
    {
        if (type.IsGenericParameter)
            return (type.DeclaringMethod is null ? "!" : "!!") + type.GenericParameterPosition;
        if (type.IsByRef)
            return Of(type.GetElementType()!) + "&";
        if (type.IsPointer)
            return Of(type.GetElementType()!) + "*";
        if (type.IsArray)
            return Of(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return Of(type.GetGenericTypeDefinition()) + "<" + string.Join(",", type.GetGenericArguments().Select(Of)) + ">";
        return type.FullName ?? type.Name;
    }

    public static string Of(TypeReference type) => type switch
    {
        GenericParameter parameter => (parameter.Type == GenericParameterType.Method ? "!!" : "!") + parameter.Position,
        ByReferenceType byRef => Of(byRef.ElementType) + "&",
        PointerType pointer => Of(pointer.ElementType) + "*",
        ArrayType array => Of(array.ElementType) + "[" + new string(',', array.Rank - 1) + "]",
        GenericInstanceType instance =>
            Of(instance.ElementType) + "<" + string.Join(",", instance.GenericArguments.Select(Of)) + ">",
        IModifierType modified => Of(modified.ElementType),
        PinnedType pinned => Of(pinned.ElementType),
        _ => type.FullName.Replace('/', '+'),
    };

    private static string Compose(string declaring, string name, int arity, IEnumerable<string> parameters, string result) =>
        $"{result} {declaring}::{name}`{arity}({string.Join(",", parameters)})";
}
