namespace ScriptRuntime;

/// <summary>
/// A placeholder that stands for "any hot-fix class" in delegate shapes, convertor types and adapted types
/// (for example <c>Predicate&lt;HotFixObject&gt;</c>); never instantiated.
/// </summary>
public sealed class HotFixObject
{
    private HotFixObject()
    {
    }
}
