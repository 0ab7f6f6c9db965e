namespace Player;

/// <summary>The player cannot start here for a reason the user can fix; the message says how, the code is the exit code.</summary>
internal sealed class StartFailure(string message, int exitCode) : Exception(message)
{
    /// <summary>The settings or the command line are wrong.</summary>
    public const int BadOptions = 2;

    /// <summary>No display for the window.</summary>
    public const int NoDisplay = 3;

    /// <summary>The persistent data folder cannot be written.</summary>
    public const int UnusableDataFolder = 4;

    public int ExitCode { get; } = exitCode;
}
