using System.Text.Json;
using Engine;
using Kestrel.Settings;

namespace Player.Settings;

/// <summary>The player's settings file (player.json): window, development mode, data folders and built-in scenes.</summary>
public sealed class PlayerSettings
{
    /// <summary>The settings file looked for next to the executable.</summary>
    public const string DefaultFileName = "player.json";

    /// <summary>The maker's name in the per-user data folder.</summary>
    public const string CompanyName = "Kestrel";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    public WindowSettings Window { get; init; } = new();

    /// <summary>Development builds host the development servers and accept plain http on loopback.</summary>
    public bool DevelopmentMode { get; init; }

    /// <summary>Replaces the per-user persistent data folder (tests and demos isolate themselves with it).</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Replaces the folder of streaming assets next to the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>
    /// The sample content a development player builds and serves when no content server answers; default: the
    /// samples/Content folder of the checkout above the executable.
    /// </summary>
    public string? SampleContentFolder { get; init; }

    /// <summary>Reports this internet reachability instead of reading the network interfaces (tests and demos).</summary>
    public NetworkReachability? InternetReachability { get; init; }

    /// <summary>Reports this language of the device instead of the desktop's (try the launcher in the other language).</summary>
    public SystemLanguage? SystemLanguage { get; init; }

    /// <summary>Frames per second the loop aims for; 0 or less runs as fast as the display allows.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>The build's settings: server addresses, keys and SDK ids.</summary>
    public BuildSettings Build { get; init; } = new();

    /// <summary>The built-in scenes by index, as resource paths without extension; scene 0 runs first.</summary>
    public string[] Scenes { get; init; } = [];

    /// <summary>Reads and checks a settings file; the error names the file and the field.</summary>
    public static PlayerSettings Load(string file)
    {
        PlayerSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(file), Options);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Settings file {file}: {exception.Message}", exception);
        }
        if (settings is null) throw new InvalidDataException($"Settings file {file} is empty.");
        settings.Validate(file);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        return settings.WithPathsFrom(folder);
    }

    /// <summary>Folders given relative to the settings file are taken from there, not from the working directory.</summary>
    private PlayerSettings WithPathsFrom(string folder) => new()
    {
        Window = Window,
        DevelopmentMode = DevelopmentMode,
        TargetFrameRate = TargetFrameRate,
        InternetReachability = InternetReachability,
        SystemLanguage = SystemLanguage,
        Build = Build,
        Scenes = Scenes,
        PersistentDataPath = PersistentDataPath is null ? null : Path.GetFullPath(PersistentDataPath, folder),
        StreamingAssetsPath = StreamingAssetsPath is null ? null : Path.GetFullPath(StreamingAssetsPath, folder),
        SampleContentFolder = SampleContentFolder is null ? null : Path.GetFullPath(SampleContentFolder, folder),
    };

    private void Validate(string file)
    {
        if (Window.Width <= 0 || Window.Height <= 0)
            throw new InvalidDataException($"Settings file {file}: window size {Window.Width} x {Window.Height} must be positive.");
        if (Scenes.Length == 0)
            throw new InvalidDataException($"Settings file {file}: \"scenes\" must list at least the first scene.");
        Build.Validate($"Settings file {file}");
    }
}
