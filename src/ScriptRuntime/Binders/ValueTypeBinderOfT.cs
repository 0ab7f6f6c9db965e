namespace ScriptRuntime;

/// <summary>A value-type binder for <typeparamref name="T"/>.</summary>
public abstract class ValueTypeBinder<T> : ValueTypeBinder where T : struct
{
    /// <inheritdoc />
    public override Type BoundType => typeof(T);
}
