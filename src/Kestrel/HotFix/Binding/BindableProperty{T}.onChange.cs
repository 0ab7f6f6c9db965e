namespace Kestrel.HotFix.Binding;

public sealed partial class BindableProperty<T>
{
    /// <summary>The change listener: receives the new value.</summary>
    public delegate void onChange(T value);
}
