namespace Kestrel.HotFix.Binding;

/// <summary>How the class binding reads the text value of a <see cref="ClassField"/>.</summary>
public enum FieldType
{
    /// <summary>A number of the member's numeric type.</summary>
    Number = 0,

    /// <summary>The text itself.</summary>
    String = 1,

    /// <summary>True exactly for "true" in any letter case.</summary>
    Bool = 2,

    /// <summary>A scene object: the reference, "${this}", or a name or path.</summary>
    SceneObject = 3,

    /// <summary>A component of a scene object, chosen by the member's type.</summary>
    EngineComponent = 4,

    /// <summary>An asset loaded through the asset loader from the path in the value.</summary>
    HotUpdateResource = 5,

    /// <summary>Never assigned.</summary>
    NotSupported = 6,
}
