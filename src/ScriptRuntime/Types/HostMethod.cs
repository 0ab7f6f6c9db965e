/*
 * Answers each query about a host method from the reflection object it wraps, so nothing here
 * loads the hot-fix image; HostType builds these and passes itself as the declaring type.
 */
using System.Reflection;

namespace ScriptRuntime;

/// <summary>A method or constructor of a host type.</summary>
internal sealed class HostMethod : IMethod
{
    internal HostMethod(HostType declaringType, MethodBase method)
    {
        DeclaringType = declaringType;
        ReflectionMethod = method;
    }

    public string Name => ReflectionMethod.Name;

    public int ParameterCount => ReflectionMethod.GetParameters().Length;

    public bool IsStatic => ReflectionMethod.IsStatic;

    public IType DeclaringType { get; }

    public MethodBase ReflectionMethod { get; }

    public override string ToString() => $"{DeclaringType.FullName}.{Name}";
}
