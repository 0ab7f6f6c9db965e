namespace ScriptRuntime;

/// <summary>
/// A type as the script runtime sees it: a hot-fix type of the loaded image, or a host type. Main thread only.
/// </summary>
public interface IType
{
    /// <summary>The short name, without namespace or declaring type.</summary>
    string Name { get; }

    /// <summary>The full name in reflection form (nested types as "Outer+Inner").</summary>
    string FullName { get; }

    /// <summary>True for a type declared in the hot-fix image.</summary>
    bool IsHotFix { get; }

    /// <summary>
    /// The base type as the runtime sees it: a host base class with a registered adaptor is reported as the
    /// adaptor's type. Null for interfaces and System.Object.
    /// </summary>
    IType? BaseType { get; }

    /// <summary>The declared methods, constructors included (named ".ctor"), in declaration order.</summary>
    IReadOnlyList<IMethod> Methods { get; }

    /// <summary>The nested types, in declaration order.</summary>
    IReadOnlyList<IType> NestedTypes { get; }

    /// <summary>
    /// The first method of that name and parameter count, declared here or (for hot-fix types) inherited from a
    /// hot-fix base class; null when there is none.
    /// </summary>
    IMethod? GetMethod(string name, int paramCount);

    /// <summary>
    /// The constant the definition declares for the field, or null when it declares none.
    /// Throws <see cref="MissingFieldException"/> when the type has no such field.
    /// </summary>
    object? GetConstant(string fieldName);

    /// <summary>The runtime type; for a hot-fix type, asking loads the image for execution.</summary>
    Type ReflectionType { get; }

    /// <summary>A new instance with all fields zero and no constructor run (loads the image for execution).</summary>
    object CreateUninitialized();
}
