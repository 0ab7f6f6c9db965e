using System.Globalization;
using System.Reflection;
using Engine;
using Kestrel.Update;
using ScriptRuntime;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// Lists the hot-fix classes to create on its scene object, the values to give them and whether to activate them. The
/// class binding manager runs its add, value and activation steps; it removes itself in the activation step. Messages
/// go to the framework's error log. Main thread only.
/// </summary>
public sealed class ClassBind : EngineBehaviour
{
    /// <summary>The full name of the hot-fix class that drives itself and carries a scene object and an instance id.</summary>
    public const string KBehaviourClass = "Kestrel.Core.KBehaviour";

    /// <summary>The value of a scene-object field that means this component's own object.</summary>
    public const string ThisObject = "${this}";

    private const string SceneObjectField = "_sceneObject";
    private const string InstanceIdField = "_instanceID";

    /// <summary>The classes to bind, in binding order; the scene data replaces the single empty entry.</summary>
    public ClassData[] scriptsToBind = [new ClassData()];

    /// <summary>True once <see cref="Remove"/> ran: the component is on its way out and takes part in nothing more.</summary>
    internal bool IsRemoved { get; private set; }

    private string Prefix => "自动绑定" + SceneObject.Name + "出错：";

    /// <summary>
    /// Creates the class's instance and attaches the adaptor component that hosts it to this object. Returns the text
    /// of the instance id for a KBehaviour class, otherwise null.
    /// </summary>
    public string? AddClass(ClassData classData)
    {
        var domain = Hosting.Domain;
        var fullName = classData.FullName;
        if (!domain.LoadedTypes.TryGetValue(fullName, out var type))
        {
            Log.PrintError(Prefix + fullName + "不存在，已跳过");
            return null;
        }
        var runtimeType = type.ReflectionType;
        var kBehaviour = domain.LoadedTypes.GetValueOrDefault(KBehaviourClass)?.ReflectionType;
        var isKBehaviour = kBehaviour is not null && kBehaviour.IsAssignableFrom(runtimeType);
        var isEngineBehaviour = typeof(EngineBehaviour).IsAssignableFrom(runtimeType);
        var hostBase = Hosting.HostBase(type);
        var hasAdaptorBase = hostBase is not null && typeof(ICrossBindingAdaptor).IsAssignableFrom(hostBase.ReflectionType);

        // An engine behaviour's constructor runs once its adaptor is its counterpart, so it sees its scene object.
        var instance = Hosting.Create(domain, type, classData.useConstructor && !isEngineBehaviour);

        if (isEngineBehaviour && hasAdaptorBase && Hosting.SpecialAdaptorType(hostBase!) is { } special)
        {
            Hosting.HostSpecial(SceneObject, special, instance, domain);
            classData.Added = true;
            if (classData.useConstructor) Hosting.RunConstructor(domain, type, instance);
            return null;
        }

        var adaptor = Hosting.HostGeneric(SceneObject, instance, domain, isEngineBehaviour && hasAdaptorBase);
        adaptor.isEngineBehaviour = isEngineBehaviour;
        classData.Added = true;

        if (isKBehaviour)
        {
            adaptor.isKBehaviour = true;
            runtimeType.GetField(SceneObjectField, BindingFlags.Instance | BindingFlags.Public)?.SetValue(instance, SceneObject);
            var id = FindNonPublicField(runtimeType, InstanceIdField);
            if (id is not null) return id.GetValue(instance)?.ToString();
        }
        if (isEngineBehaviour && classData.useConstructor) Hosting.RunConstructor(domain, type, instance);
        return null;
    }

    /// <summary>Assigns the values of <c>classData.fields</c> to the class's instance on this object, when
    /// <c>requireBindFields</c> is set. Each field is handled on its own; a failing property assignment propagates.</summary>
    public void SetVal(ClassData classData)
    {
        var domain = Hosting.Domain;
        var fullName = classData.FullName;
        if (!domain.LoadedTypes.TryGetValue(fullName, out var type)) return;
        var runtimeType = type.ReflectionType;
        var target = AdaptedInstance(runtimeType);
        if (target is null || !classData.requireBindFields) return;

        classData.BoundData = false;
        foreach (var field in classData.fields.ToArray())
        {
            object? value;
            try
            {
                if (!TryObtain(field, runtimeType, fullName, out value)) continue;
            }
            catch (Exception exception)
            {
                Log.PrintError(Prefix + fullName + "." + field.fieldName + "获取值" + field.value + "出错：" + exception.Message + "，已跳过");
                continue;
            }
            classData.BoundData = true;
            Assign(runtimeType, fullName, target, field.fieldName, value);
        }
    }

    /// <summary>Activates the class's instance on this object when <c>activeAfter</c> is set, then removes this
    /// component either way.</summary>
    public void Active(ClassData classData)
    {
        var domain = Hosting.Domain;
        var fullName = classData.FullName;
        if (classData.activeAfter && domain.LoadedTypes.TryGetValue(fullName, out var type)
            && AdaptorOf(type.ReflectionType) is { } adaptor)
        {
            if (!classData.BoundData && classData.requireBindFields && classData.fields.Count > 0)
                Log.PrintError(Prefix + fullName + "没有成功绑定数据，自动激活成功，但可能会抛出空异常！");
            if (adaptor.Component is EngineBehaviour behaviour) behaviour.Enabled = true;
            if (!Hosting.RunAdaptorCreation(adaptor.Component))
            {
                var creation = Hosting.HotFixCreation(type.ReflectionType);
                if (creation is null) Log.PrintError(fullName + "不包含Awake方法，无法激活，已跳过");
                else if (!classData.Activated) creation.Invoke(adaptor.Instance, Hosting.AllMembers, null, null, null);
            }
            classData.Activated = true;
        }
        Remove();
    }

    /// <summary>Destroys this component at the end of the frame; it stays usable for the rest of the current pass.</summary>
    public void Remove()
    {
        IsRemoved = true;
        Destroy(this);
    }

    /// <summary>The descendant at the path of <c>field.value</c> ("Root/Child/Leaf", found also when inactive below an
    /// active root), or null after logging that the object is hidden or missing.</summary>
    public SceneObject? FindSubSceneObject(ClassField field)
    {
        var path = field.value;
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var found = SceneObject.Find(path[..slash])?.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        Log.PrintError(Prefix + path + "对象被隐藏或不存在，无法获取，已跳过");
        return null;
    }

    // Among the adaptors of this object, the last one hosting an instance of exactly this class.
    private (Component Component, object Instance)? AdaptorOf(Type runtimeType)
    {
        (Component, object)? last = null;
        foreach (var hosted in HostedInstances.On(SceneObject))
            if (hosted.Instance.GetType() == runtimeType) last = hosted;
        return last;
    }

    private object? AdaptedInstance(Type runtimeType) => AdaptorOf(runtimeType)?.Instance;

    private bool TryObtain(ClassField field, Type runtimeType, string fullName, out object? value)
    {
        value = null;
        switch (field.fieldType)
        {
            case FieldType.Number:
                var numberType = MemberType(runtimeType, field.fieldName)
                    ?? throw new MissingMemberException(fullName, field.fieldName);
                value = ParseNumber(field.value, numberType);
                return value is not null;
            case FieldType.String:
                value = field.value;
                return true;
            case FieldType.Bool:
                field.value = field.value.ToLowerInvariant();
                value = field.value == "true";
                return true;
            case FieldType.SceneObject:
                value = field.sceneObject ?? ResolveSceneObject(field);
                return value is not null;
            case FieldType.EngineComponent:
                return TryObtainComponent(field, runtimeType, fullName, out value);
            case FieldType.HotUpdateResource:
                var request = Assets.LoadAsset(field.value, typeof(EngineObject));
                value = request?.asset ?? throw new InvalidOperationException(
                    $"the asset loader found no asset at '{field.value}'{(request is null ? "" : ": " + request.error)}");
                return true;
            default:
                return false;
        }
    }

    private bool TryObtainComponent(ClassField field, Type runtimeType, string fullName, out object? value)
    {
        value = null;
        var target = field.sceneObject;
        if (target is null)
        {
            var dot = field.value.IndexOf('.', StringComparison.Ordinal);
            if (dot >= 0) field.value = field.value[..dot];
            target = ResolveSceneObject(field);
            if (target is null) return false;
        }
        var memberType = MemberType(runtimeType, field.fieldName);
        if (memberType is null)
        {
            Log.PrintError(Prefix + fullName + "." + field.fieldName + "赋值出错：" + field.fieldName + "不存在");
            return false;
        }
        if (Hosting.IsHotFix(memberType))
        {
            value = HostedInstances.On(target).Select(h => h.Instance).FirstOrDefault(i => i.GetType().Name == memberType.Name);
            return value is not null;
        }
        value = target.GetComponents<Component>().FirstOrDefault(c => c.GetType().FullName?.Contains(memberType.Name, StringComparison.Ordinal) == true);
        return value is not null;
    }

    private SceneObject? ResolveSceneObject(ClassField field)
    {
        if (field.value == ThisObject) return SceneObject;
        SceneObject? found;
        try
        {
            found = SceneObject.Find(field.value);
        }
        catch (Exception)
        {
            // A name the search cannot take (an empty path part, say) may still be a path below a hidden object.
            return FindSubSceneObject(field);
        }
        return found ?? FindSubSceneObject(field);
    }

    private void Assign(Type runtimeType, string fullName, object target, string name, object? value)
    {
        var field = runtimeType.GetField(name, Hosting.AllMembers);
        if (field is not null)
        {
            try
            {
                field.SetValue(target, value);
            }
            catch (Exception exception)
            {
                Log.PrintError(Prefix + fullName + "." + name + "赋值出错：" + exception.Message + "，已跳过");
            }
            return;
        }
        var property = runtimeType.GetProperty(name, Hosting.AllMembers);
        if (property is not null)
        {
            // A failing property is not caught here: it ends the manager's current run.
            property.SetValue(target, value, Hosting.AllMembers, null, null, null);
            return;
        }
        Log.PrintError(Prefix + fullName + "不存在" + name + "，已跳过");
    }

    private static Type? MemberType(Type runtimeType, string name) =>
        runtimeType.GetField(name, Hosting.AllMembers)?.FieldType ?? runtimeType.GetProperty(name, Hosting.AllMembers)?.PropertyType;

    // Scene data is written culture-free, so numbers parse the same on every machine.
    private static object? ParseNumber(string text, Type type) => type.FullName switch
    {
        "System.SByte" => sbyte.Parse(text, CultureInfo.InvariantCulture),
        "System.Byte" => byte.Parse(text, CultureInfo.InvariantCulture),
        "System.Int16" => short.Parse(text, CultureInfo.InvariantCulture),
        "System.UInt16" => ushort.Parse(text, CultureInfo.InvariantCulture),
        "System.Int32" => int.Parse(text, CultureInfo.InvariantCulture),
        "System.UInt32" => uint.Parse(text, CultureInfo.InvariantCulture),
        "System.Int64" => long.Parse(text, CultureInfo.InvariantCulture),
        "System.UInt64" => ulong.Parse(text, CultureInfo.InvariantCulture),
        "System.Single" => float.Parse(text, CultureInfo.InvariantCulture),
        "System.Decimal" => decimal.Parse(text, CultureInfo.InvariantCulture),
        "System.Double" => double.Parse(text, CultureInfo.InvariantCulture),
        _ => null,
    };

    private static FieldInfo? FindNonPublicField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null) return field;
        }
        return null;
    }
}
