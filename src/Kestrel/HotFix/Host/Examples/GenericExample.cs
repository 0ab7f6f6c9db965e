namespace Kestrel.HotFix.Host.Examples;

/// <summary>An example generic host class for hot-fix classes to derive from: it keeps one item.</summary>
public class GenericExample<T>
{
    /// <summary>The item kept.</summary>
    public T? Item { get; set; }

    /// <summary>A description of the item; hot-fix classes may override it.</summary>
    public virtual string Describe() => Item?.ToString() ?? "nothing";
}
