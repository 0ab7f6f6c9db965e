namespace ScriptRuntime;

/// <summary>
/// The delegate registries of a domain: the action and function shapes hot-fix code may hand to host code, and the
/// convertors that turn such an action or function into a delegate of a named host type. Main thread only; all
/// registrations must happen before the image runs.
/// </summary>
public sealed class DelegateManager
{
    private readonly Action _ensureOpen;
    private readonly HashSet<Type> _shapes = [];
    private readonly Dictionary<Type, Func<Delegate, Delegate>> _convertors = [];

    internal DelegateManager(Action ensureOpen)
    {
        _ensureOpen = ensureOpen;
    }

    /// <summary>Registers the parameterless action shape. A repeated shape changes nothing.</summary>
    public void RegisterMethodDelegate() => AddShape(typeof(Action));

    /// <summary>Registers the action shape (T1). A repeated shape changes nothing.</summary>
    public void RegisterMethodDelegate<T1>() => AddShape(typeof(Action<T1>));

    /// <summary>Registers the action shape (T1, T2).</summary>
    public void RegisterMethodDelegate<T1, T2>() => AddShape(typeof(Action<T1, T2>));

    /// <summary>Registers the action shape (T1, T2, T3).</summary>
    public void RegisterMethodDelegate<T1, T2, T3>() => AddShape(typeof(Action<T1, T2, T3>));

    /// <summary>Registers the action shape (T1, T2, T3, T4).</summary>
    public void RegisterMethodDelegate<T1, T2, T3, T4>() => AddShape(typeof(Action<T1, T2, T3, T4>));

    /// <summary>Registers the function shape (→ TResult). A repeated shape changes nothing.</summary>
    public void RegisterFunctionDelegate<TResult>() => AddShape(typeof(Func<TResult>));

    /// <summary>Registers the function shape (T1 → TResult).</summary>
    public void RegisterFunctionDelegate<T1, TResult>() => AddShape(typeof(Func<T1, TResult>));

    /// <summary>Registers the function shape (T1, T2 → TResult).</summary>
    public void RegisterFunctionDelegate<T1, T2, TResult>() => AddShape(typeof(Func<T1, T2, TResult>));

    /// <summary>Registers the function shape (T1, T2, T3 → TResult).</summary>
    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() => AddShape(typeof(Func<T1, T2, T3, TResult>));

    /// <summary>Registers the function shape (T1, T2, T3, T4 → TResult).</summary>
    public void RegisterFunctionDelegate<T1, T2, T3, T4, TResult>() => AddShape(typeof(Func<T1, T2, T3, T4, TResult>));

    /// <summary>
    /// Registers the convertor that turns a hot-fix action or function into a <typeparamref name="TDelegate"/>;
    /// a repeated type replaces the earlier convertor.
    /// </summary>
    public void RegisterDelegateConvertor<TDelegate>(Func<Delegate, Delegate> convertor) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(convertor);
        _ensureOpen();
        _convertors[typeof(TDelegate)] = convertor;
    }

    /// <summary>True when the action or function type (for example <c>Action&lt;string&gt;</c>) is a registered shape.</summary>
    public bool IsShapeRegistered(Type shape) => _shapes.Contains(shape);

    /// <summary>The convertor registered for the host delegate type, or null.</summary>
    public Func<Delegate, Delegate>? GetConvertor(Type delegateType) => _convertors.GetValueOrDefault(delegateType);

    private void AddShape(Type shape)
    {
        _ensureOpen();
        _shapes.Add(shape);
    }
}
