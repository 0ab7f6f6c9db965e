using System.ComponentModel;
using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// Small services of the hot-fix binding: the scene-wide component search of the class binding manager, lookups of
/// hosted hot-fix instances and a general value conversion. Messages go to the framework's error log. Main thread only.
/// </summary>
public static class Tools
{
    /// <summary>Every component of type <typeparamref name="T"/> in the manager's loaded scenes, inactive ones included:
    /// scene by scene, root by root, each root's tree depth first.</summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var scene in ClassBindMgr.LoadedScenes)
            foreach (var root in scene.GetRootObjects())
                found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return found;
    }

    /// <summary>The hot-fix instances hosted on the object whose class has exactly the full name
    /// <paramref name="typeName"/>, in component order.</summary>
    public static object[] GetHotComponent(SceneObject sceneObject, string typeName) =>
        [.. HostedOfName(sceneObject, typeName)];

    /// <summary>As <see cref="GetHotComponent"/>, over the object and its active descendants, depth first.</summary>
    public static object[] GetHotComponentInChildren(SceneObject sceneObject, string typeName)
    {
        var found = new List<object>();
        Collect(sceneObject, typeName, found);
        return [.. found];
    }

    /// <summary>
    /// The value converted to <paramref name="destinationType"/> by the platform's type converters, or the type's
    /// default (null for reference types) when it cannot be; failures are logged. Null and values already of the type
    /// are returned unchanged, the empty text gives the default without a message.
    /// </summary>
    public static object? ConvertSimpleType(object? value, Type destinationType)
    {
        if (value is null || destinationType.IsInstanceOfType(value)) return value;
        if (value is string { Length: 0 }) return DefaultOf(destinationType);
        try
        {
            var destinationConverter = TypeDescriptor.GetConverter(destinationType);
            if (destinationConverter.CanConvertFrom(value.GetType())) return destinationConverter.ConvertFrom(value);
            var sourceConverter = TypeDescriptor.GetConverter(value.GetType());
            if (!sourceConverter.CanConvertTo(destinationType))
                Log.PrintError("无法转换成类型：'" + value + "' ==> " + destinationType);
            return sourceConverter.ConvertTo(value, destinationType);
        }
        catch (Exception exception)
        {
            Log.PrintError("类型转换出错：'" + value + "' ==> " + destinationType + "\n" + exception.Message);
            return DefaultOf(destinationType);
        }
    }

    private static IEnumerable<object> HostedOfName(SceneObject sceneObject, string typeName) =>
        HostedInstances.On(sceneObject).Select(h => h.Instance).Where(i => i.GetType().FullName == typeName);

    private static void Collect(SceneObject sceneObject, string typeName, List<object> found)
    {
        found.AddRange(HostedOfName(sceneObject, typeName));
        foreach (var child in sceneObject.Transform.GetChildren())
            if (!child.IsDestroyed && child.SceneObject.ActiveSelf) Collect(child.SceneObject, typeName, found);
    }

    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
