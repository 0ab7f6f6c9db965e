using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>One value the class binding assigns to a field or property of a hot-fix class; filled from scene data.</summary>
[Serializable]
public sealed class ClassField
{
    /// <summary>How <see cref="value"/> is read.</summary>
    public FieldType fieldType;

    /// <summary>The name of the field or property to assign.</summary>
    public string fieldName = "";

    /// <summary>The value in text form; the binding writes the normalised text back for some kinds.</summary>
    public string value = "";

    /// <summary>A scene object used instead of looking <see cref="value"/> up (scene object and component kinds).</summary>
    public SceneObject? sceneObject;
}
