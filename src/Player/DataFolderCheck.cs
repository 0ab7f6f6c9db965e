namespace Player;

/// <summary>
/// Makes sure the persistent data folder exists and takes a file before anything writes there (preferences, logs,
/// downloads, the development receivers), so an unusable one is one clear message and not a failure deep inside.
/// </summary>
internal static class DataFolderCheck
{
    private const string ProbeName = ".write-check";

    public static void Ensure(string folder, string settingsFile)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ProbeName);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new StartFailure(
                $"The data folder {folder} cannot be used ({exception.Message}). Make it writable, or name another with "
                + $"\"persistentDataPath\" in {settingsFile}.",
                StartFailure.UnusableDataFolder);
        }
    }
}
