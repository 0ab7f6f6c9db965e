namespace ScriptRuntime;

/// <summary>
/// Called by rewritten hot-fix code where it reaches a construct the domain could not rewrite: raises the error the
/// rewrite found. Public only so the hot-fix image can call it.
/// </summary>
public static class UnsupportedConstruct
{
    /// <summary>Always throws <see cref="ScriptRuntimeException"/>; typed so that it stands in for the construct's result.</summary>
    public static T Raise<T>(string message) => throw new ScriptRuntimeException(message);
}
