namespace Engine;

/// <summary>
/// Start-up settings of <see cref="Application"/>, built once by the player from its settings file.
/// Every value is optional; null keeps the platform default. Tests set the paths to isolate themselves.
/// </summary>
public sealed record ApplicationOptions
{
    /// <summary>Per-user data folder (preferences, downloads, the log); default: the platform's data folder + company/product.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Read-only content shipped with the player; default: "StreamingAssets" next to the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>The player's own data folder; default: the executable's folder.</summary>
    public string? DataPath { get; init; }

    public string? ProductName { get; init; }

    public string? CompanyName { get; init; }

    /// <summary>The application version text shown to players and sent to servers.</summary>
    public string? Version { get; init; }

    /// <summary>Pretends another platform, for the per-platform rules of the game.</summary>
    public RuntimePlatform? Platform { get; init; }

    /// <summary>Replaces the language read from the process culture.</summary>
    public SystemLanguage? SystemLanguage { get; init; }

    /// <summary>A development build: the developer's own player, which keeps its full log and development tools.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>Fixes the reported reachability instead of reading the network interfaces (tests, demos).</summary>
    public NetworkReachability? InternetReachability { get; init; }
}
