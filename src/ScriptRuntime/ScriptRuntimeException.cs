namespace ScriptRuntime;

/// <summary>
/// A hot-fix image that cannot be read or loaded for execution under the domain's registrations; the message names
/// the class, method or delegate type at fault.
/// </summary>
public sealed class ScriptRuntimeException : Exception
{
    /// <summary>Creates the error with its message.</summary>
    public ScriptRuntimeException(string message) : base(message)
    {
    }

    /// <summary>Creates the error with its message and the failure that caused it.</summary>
    public ScriptRuntimeException(string message, Exception inner) : base(message, inner)
    {
    }
}
