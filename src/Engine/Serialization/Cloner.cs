/*
 * Copies in two passes while Lifecycle is suspended. CopyHierarchy first builds the new objects
 * and components and records each original with its copy in a map; CopyFields then fills the
 * components and looks up references in the finished map. One pass would not do, since a field may
 * point to an object further down the hierarchy that has no copy yet. Activation comes last, once
 * name, fields and parent are set.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Deep copies of scene objects: the hierarchy, components and serialised fields. References to objects inside
/// the copied hierarchy point to their copies; references outside it are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Given a component, copies its whole scene object and returns the component's counterpart
    /// from the map.
    /// </summary>
    public static T Clone<T>(T original, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original is Component { IsHosted: true })
            throw new ArgumentException($"{original.GetType().FullName} is hosted; clone its host's object instead.", nameof(original));
        var source = original switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{original.Name} cannot be cloned.", nameof(original)),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        Lifecycle.Suspend();
        try
        {
            copy = CopyHierarchy(source, map);
            copy.Name = source.Name + "(Clone)";
            // Transforms are skipped because CopyHierarchy has already carried them over with
            // CopyTo.
            foreach (var (from, to) in map)
                if (from is Component fromComponent && fromComponent is not Transform) CopyFields(fromComponent, to, map);
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        finally
        {
            // In a finally block so that a failed copy does not leave Lifecycle suspended.
            Lifecycle.Resume();
        }
        Lifecycle.Activate(copy);
        return (T)map[original];
    }

    /// <summary>
    /// Recursive; the caller parents the returned copy. Destroyed components and children get no
    /// map entry, so a field that refers to one keeps pointing to the original.
    /// </summary>
    private static SceneObject CopyHierarchy(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        map[source] = copy;
        // Must precede the next step: copy.Transform is read for the map only once a transform of
        // the derived type has been added.
        if (source.Transform.GetType() != typeof(Transform)) copy.AddComponent(source.Transform.GetType());
        map[source.Transform] = copy.Transform;
        source.Transform.CopyTo(copy.Transform);
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var added = copy.AddComponent(component.GetType());
            if (component is Behaviour behaviour) ((Behaviour)added).Enabled = behaviour.Enabled;
            map[component] = added;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyHierarchy(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields.For(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from), map));
    }

    /// <summary>
    /// With A inside the hierarchy and B outside, a list [A, B] becomes a new list [copy of A, B].
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        if (SerializedFields.ElementType(type) is { } element)
        {
            var items = ((IEnumerable)value).Cast<object?>().Select(v => CopyValue(v, map)).ToList();
            return SerializedFields.MakeCollection(type, element, items);
        }
        if (!SerializedFields.IsRecord(type)) return value;
        // A struct record stays boxed here, so CopyFields sets the fields of this very box and not
        // of a temporary copy.
        var copy = Activator.CreateInstance(type)!;
        CopyFields(value, copy, map);
        return copy;
    }
}
