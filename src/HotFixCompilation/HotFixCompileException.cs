namespace HotFixCompilation;

/// <summary>The hot-fix sources did not compile; the message lists every error diagnostic.</summary>
public sealed class HotFixCompileException : Exception
{
    /// <summary>Creates the error with its message listing the diagnostics.</summary>
    public HotFixCompileException(string message) : base(message)
    {
    }
}
