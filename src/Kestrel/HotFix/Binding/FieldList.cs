namespace Kestrel.HotFix.Binding;

/// <summary>The ordered values of one bound class; scenes write it as an array of <see cref="ClassField"/> records.</summary>
[Serializable]
public sealed class FieldList : List<ClassField>;
