using System.Reflection;
using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>A method of a hot-fix type, viewed through its Cecil definition until it runs.</summary>
internal sealed class HotFixMethod : IMethod
{
    private readonly HotFixType _declaringType;

    internal HotFixMethod(HotFixType declaringType, MethodDefinition definition)
    {
        _declaringType = declaringType;
        Definition = definition;
    }

    internal MethodDefinition Definition { get; }

    public string Name => Definition.Name;

    public int ParameterCount => Definition.Parameters.Count;

    public bool IsStatic => Definition.IsStatic;

    public IType DeclaringType => _declaringType;

    // The definition's token is the written one once the image has been loaded for execution.
    public MethodBase ReflectionMethod =>
        _declaringType.ExecutionModule.ResolveMethod(Definition.MetadataToken.ToInt32())
        ?? throw new ScriptRuntimeException($"The loaded image lacks the method {_declaringType.FullName}.{Name}");

    public override string ToString() => $"{_declaringType.FullName}.{Name}";
}
