using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>Finds the hot-fix methods that hand-written adaptors call by name and parameter count. Main thread.</summary>
public static partial class AdaptHelper
{
    /// <summary>
    /// The method of <paramref name="type"/> (declared or inherited from a hot-fix base) that <paramref name="m"/>
    /// names, resolved once into <paramref name="m"/>; a class without it raises <see cref="MissingMethodException"/>.
    /// </summary>
    public static IMethod GetMethod(IType type, AdaptMethod m)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(m);
        if (m.Method is not null)
            return m.Method;
        m.Method = type.GetMethod(m.Name, m.ParamCount);
        return m.Method ?? throw new MissingMethodException(
            $"can't find the method: {type.FullName}.{m.Name}:{FirstHostBase(type)}, paramCount={m.ParamCount}");
    }

    // The first host class above the hot-fix ones (as the runtime reports it), else the first host interface.
    private static string FirstHostBase(IType type)
    {
        var baseType = type.BaseType;
        while (baseType is { IsHotFix: true })
            baseType = baseType.BaseType;
        if (baseType is not null && baseType.FullName != typeof(object).FullName)
            return baseType.FullName;
        var hotFixAssembly = type.ReflectionType.Assembly;
        return type.ReflectionType.GetInterfaces().FirstOrDefault(i => i.Assembly != hotFixAssembly)?.FullName ?? "";
    }
}
