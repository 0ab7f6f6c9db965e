using System.Reflection;

namespace ScriptRuntime;

/// <summary>A method or constructor as the script runtime sees it. Main thread only.</summary>
public interface IMethod
{
    /// <summary>The method name (".ctor" for constructors).</summary>
    string Name { get; }

    /// <summary>The number of declared parameters.</summary>
    int ParameterCount { get; }

    /// <summary>True for a static method.</summary>
    bool IsStatic { get; }

    /// <summary>The type that declares the method.</summary>
    IType DeclaringType { get; }

    /// <summary>The runtime method; for a hot-fix method, asking loads the image for execution.</summary>
    MethodBase ReflectionMethod { get; }
}
