/*
 * Answers type queries from reflection alone, so a host type can be inspected without loading the
 * hot-fix image. Base and nested types are fetched through the domain's ViewOf, which keeps one
 * view per type, so a method list built once serves later lookups. GetMethod walks up those views
 * and searches each one's list.
 */
using System.Reflection;

namespace ScriptRuntime;

/// <summary>A host (compiled) type wrapped for the script runtime's view.</summary>
internal sealed class HostType : IType
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private readonly ScriptAppDomain _domain;
    private IReadOnlyList<IMethod>? _methods;

    internal HostType(ScriptAppDomain domain, Type type)
    {
        _domain = domain;
        ReflectionType = type;
    }

    public string Name => ReflectionType.Name;

    public string FullName => ReflectionType.FullName ?? ReflectionType.Name;

    public bool IsHotFix => false;

    public IType? BaseType => ReflectionType.BaseType is null ? null : _domain.ViewOf(ReflectionType.BaseType);

    /// <summary>
    /// Masking out Static drops the type initializer, while instance constructors follow the
    /// ordinary methods.
    /// </summary>
    public IReadOnlyList<IMethod> Methods => _methods ??= ReflectionType.GetMethods(Declared)
        .Cast<MethodBase>()
        .Concat(ReflectionType.GetConstructors(Declared & ~BindingFlags.Static))
        .Select(method => (IMethod)new HostMethod(this, method))
        .ToArray();

    public IReadOnlyList<IType> NestedTypes => ReflectionType.GetNestedTypes(Declared).Select(_domain.ViewOf).ToArray();

    /// <summary>
    /// Overloads are told apart by parameter count only: with F(int) and F(string), asking for F
    /// with 1 returns whichever the list holds first.
    /// </summary>
    public IMethod? GetMethod(string name, int paramCount)
    {
        for (IType? type = this; type is not null; type = type.BaseType)
        {
            var found = type.Methods.FirstOrDefault(m => m.Name == name && m.ParameterCount == paramCount);
            if (found is not null)
                return found;
        }
        return null;
    }

    public object? GetConstant(string fieldName)
    {
        var field = ReflectionType.GetField(fieldName, Declared) ?? throw new MissingFieldException(FullName, fieldName);
        // A static readonly field gives null, and an enum constant comes back as its underlying
        // number.
        return field.IsLiteral ? field.GetRawConstantValue() : null;
    }

    public Type ReflectionType { get; }

    public object CreateUninitialized() => System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(ReflectionType);

    public override string ToString() => FullName;
}
