namespace ScriptRuntime;

/// <summary>
/// Called by rewritten hot-fix code where it creates a host delegate: passes the action or function it made through
/// the host type's registered convertor. Public only so the hot-fix image can call it.
/// </summary>
public static class DelegateConversion
{
    /// <summary>The convertor's delegate for <paramref name="action"/>; it must be of <paramref name="target"/>.</summary>
    public static Delegate Apply(Delegate action, Func<Delegate, Delegate> convertor, Type target)
    {
        var converted = convertor(action);
        if (converted is null || !target.IsInstanceOfType(converted))
            throw new InvalidCastException(
                $"The delegate convertor of {target.FullName} returned {converted?.GetType().FullName ?? "null"}");
        return converted;
    }
}
