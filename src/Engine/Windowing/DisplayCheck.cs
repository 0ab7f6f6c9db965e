namespace Engine;

/// <summary>
/// Whether a desktop window can be opened at all. Raylib does not fail cleanly without a display (it crashes), so
/// callers ask first. On Linux that means an X display that answers.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display is at hand.</summary>
    public static string? FindProblem()
    {
        using var connection = DisplayConnection.Open();
        return connection.Problem;
    }
}
