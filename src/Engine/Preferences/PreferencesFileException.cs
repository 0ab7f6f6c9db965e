namespace Engine;

/// <summary>
/// The preferences database could not be opened, read or written. The file is left as it was,
/// so the user's data is never deleted behind their back.
/// </summary>
public sealed class PreferencesFileException(string filePath, string message, Exception? inner = null)
    : IOException(message, inner)
{
    /// <summary>Full path of the preferences database.</summary>
    public string FilePath { get; } = filePath;
}
