namespace Kestrel.HotFix.Binding;

/// <summary>
/// One hot-fix class a <see cref="ClassBind"/> creates on its object: its name, whether to run its constructor, assign
/// values and activate it, plus the run-time state of the binding passes (not serialised).
/// </summary>
[Serializable]
public sealed class ClassData
{
    /// <summary>The namespace of the hot-fix class; empty for none.</summary>
    public string classNamespace = "HotUpdateScripts";

    /// <summary>The class name.</summary>
    public string className = "";

    /// <summary>Activate the instance in the activation pass.</summary>
    public bool activeAfter;

    /// <summary>Assign the values of <see cref="fields"/> in the value pass.</summary>
    public bool requireBindFields;

    /// <summary>Run the class's parameterless constructor.</summary>
    public bool useConstructor = true;

    /// <summary>The values to assign.</summary>
    public FieldList fields = new();

    /// <summary>At least one field value was obtained in the last value pass.</summary>
    public bool BoundData { get; set; }

    /// <summary>The instance was created and attached.</summary>
    public bool Added { get; set; }

    /// <summary>The activation step ran for this class.</summary>
    public bool Activated { get; set; }

    /// <summary>The class's full name: the class name alone without a namespace.</summary>
    public string FullName => classNamespace.Length == 0 ? className : classNamespace + "." + className;
}
