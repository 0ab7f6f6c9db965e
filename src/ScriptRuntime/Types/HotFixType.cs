/*
 * Describes a hot-fix type from its Cecil definition, so names, methods and constants can be read
 * before the image is loaded. Asking for ReflectionType or CreateUninitialized goes through the
 * domain's ExecutionModule, which rewrites and loads the image on first use. Base and nested types
 * come from the domain, which shares one view per hot-fix type.
 */
using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>A type declared in the hot-fix image, viewed through its Cecil definition until it runs.</summary>
internal sealed class HotFixType : IType
{
    private readonly ScriptAppDomain _domain;
    private IReadOnlyList<IMethod>? _methods;
    private IReadOnlyList<IType>? _nestedTypes;

    internal HotFixType(ScriptAppDomain domain, TypeDefinition definition)
    {
        _domain = domain;
        Definition = definition;
        FullName = definition.FullName.Replace('/', '+');
    }

    internal TypeDefinition Definition { get; }

    public string Name => Definition.Name;

    public string FullName { get; }

    public bool IsHotFix => true;

    // Looked up on each call: adaptors are registered after the image is read.
    public IType? BaseType => Definition.BaseType is null ? null : _domain.ViewOfBase(Definition.BaseType);

    public IReadOnlyList<IMethod> Methods => _methods ??= Definition.Methods
        .Where(method => !method.IsConstructor || !method.IsStatic)
        .Select(method => (IMethod)new HotFixMethod(this, method))
        .ToArray();

    /// <summary>
    /// Resolved on demand because the domain fills LoadedTypes only after constructing all the
    /// views.
    /// </summary>
    public IReadOnlyList<IType> NestedTypes => _nestedTypes ??= Definition.NestedTypes
        .Select(nested => _domain.LoadedTypes[nested.FullName.Replace('/', '+')])
        .ToArray();

    public IMethod? GetMethod(string name, int paramCount)
    {
        // The walk ends at the first base that is not hot-fix: for A : B : host C, only A and B
        // are searched.
        for (IType? type = this; type is HotFixType hotFix; type = hotFix.BaseType)
        {
            var found = hotFix.Methods.FirstOrDefault(m => m.Name == name && m.ParameterCount == paramCount);
            if (found is not null)
                return found;
        }
        return null;
    }

    public object? GetConstant(string fieldName)
    {
        var field = Definition.Fields.FirstOrDefault(f => f.Name == fieldName)
            ?? throw new MissingFieldException(FullName, fieldName);
        return field.HasConstant ? field.Constant : null;
    }

    internal System.Reflection.Module ExecutionModule => _domain.ExecutionModule;

    /// <summary>
    /// ExecutionModule is evaluated before the token is read, and that order matters: writing the
    /// image assigns the tokens, so one read earlier might not match the loaded module.
    /// </summary>
    public Type ReflectionType => ExecutionModule.ResolveType(Definition.MetadataToken.ToInt32());

    public object CreateUninitialized() => System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(ReflectionType);

    public override string ToString() => FullName;
}
