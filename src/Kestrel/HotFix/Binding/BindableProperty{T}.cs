namespace Kestrel.HotFix.Binding;

/// <summary>
/// A value holder that tells its listeners when the value changes, for view-model data (a score, a flag, a name) that
/// interface code follows. Setting an equal value (by the type's own equality; NaN equals NaN) tells no one. Not
/// synchronised: main thread.
/// </summary>
public sealed partial class BindableProperty<T>
{
    private T _value;

    /// <summary>Holds <paramref name="val"/> without telling anyone.</summary>
    public BindableProperty(T val)
    {
        _value = val;
    }

    /// <summary>Called with the new value after each change; null when nobody listens.</summary>
    public event onChange? OnChange;

    /// <summary>The held value; setting a different one stores it, then calls the listeners with it.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            OnChange?.Invoke(value);
        }
    }

    /// <summary>Resets the value to the default of <typeparamref name="T"/> without telling anyone.</summary>
    public void Clear() => _value = default!;

    /// <summary>The value's text (current culture for numbers); "null" for a null value.</summary>
    public override string ToString() => _value?.ToString() ?? "null";

    public static implicit operator T(BindableProperty<T> property) => property.Value;
}
