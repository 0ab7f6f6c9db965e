using System.Reflection;

namespace Engine;

/// <summary>
/// Facts about the running application and its play state. The facts come from one
/// <see cref="ApplicationOptions"/> given to <see cref="Initialize"/> at start (platform defaults until then);
/// the play state is fed by the frame loop. Main thread, except the read-only facts.
/// </summary>
public static class Application
{
    /// <summary>Company folder used when the options name none.</summary>
    public const string DefaultCompanyName = "DefaultCompany";

    /// <summary>Version used when neither the options nor the executable give one.</summary>
    public const string DefaultVersion = "1.0";

    /// <summary><see cref="TargetFrameRate"/> value that leaves pacing to the window backend.</summary>
    public const int PlatformDefaultFrameRate = -1;

    private static volatile bool _quitRequested;

    static Application() => Apply(new ApplicationOptions());

    /// <summary>Persistent per-user data folder; may not exist yet (its users create it).</summary>
    public static string PersistentDataPath { get; private set; } = "";

    public static string StreamingAssetsPath { get; private set; } = "";

    public static string DataPath { get; private set; } = "";

    public static string ProductName { get; private set; } = "";

    public static string CompanyName { get; private set; } = "";

    public static string Version { get; private set; } = "";

    /// <summary>Version of the engine layer.</summary>
    public static string EngineVersion { get; } = InformationalVersion(typeof(Application).Assembly) ?? DefaultVersion;

    public static RuntimePlatform Platform { get; private set; }

    /// <summary>Platform name for content folders: "Linux", "Windows", "OSX", "Android" or "iOS".</summary>
    public static string PlatformName => Platform.PlatformName();

    /// <summary>The user's interface language, read once at start.</summary>
    public static SystemLanguage SystemLanguage { get; private set; }

    /// <summary>When set, <see cref="InternetReachability"/> reports this instead of the network interfaces.</summary>
    public static NetworkReachability? InternetReachabilityOverride { get; set; }

    /// <summary>Current reachability, read from the network interfaces on each call unless overridden.</summary>
    public static NetworkReachability InternetReachability =>
        InternetReachabilityOverride ?? NetworkReachabilityProbe.Current();

    /// <summary>True while the frame loop runs.</summary>
    public static bool IsPlaying { get; internal set; }

    /// <summary>Frames per second the loop aims at; <see cref="PlatformDefaultFrameRate"/> or 0 leave it to the backend.</summary>
    public static int TargetFrameRate { get; set; } = PlatformDefaultFrameRate;

    /// <summary>Whether the window has the input focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised on the main thread with the new focus state when it changes.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>True once <see cref="Quit"/> was called; the frame loop ends after the current frame.</summary>
    public static bool IsQuitRequested => _quitRequested;

    /// <summary>True in a development build (the player's development mode).</summary>
    public static bool IsDevelopmentBuild { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public static event Action? Quitting;

    /// <summary>Sets the facts from the options; the player calls it first thing, before anything reads them.</summary>
    /// <exception cref="ArgumentException">A value is unusable; the message names the option and the value.</exception>
    public static void Initialize(ApplicationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Apply(options);
    }

    /// <summary>Called by the frame loop (main thread) with the focus the window backend reports.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Asks the player to stop: raises <see cref="Quitting"/> and sets <see cref="IsQuitRequested"/>.
    /// The frame loop calls it too when the window is closed, so every way out raises the event.</summary>
    public static void Quit()
    {
        if (_quitRequested) return;
        _quitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>A new engine starts playing: the quit request of an earlier one is forgotten.</summary>
    internal static void BeginPlay()
    {
        IsPlaying = true;
        _quitRequested = false;
    }

    /// <summary>Back to the platform defaults and a fresh play state, for tests.</summary>
    internal static void Reset()
    {
        Apply(new ApplicationOptions());
        InternetReachabilityOverride = null;
        IsPlaying = false;
        TargetFrameRate = PlatformDefaultFrameRate;
        IsFocused = true;
        FocusChanged = null;
        _quitRequested = false;
        Quitting = null;
    }

    private static void Apply(ApplicationOptions options)
    {
        var entry = Assembly.GetEntryAssembly();
        var productName = FolderName(options.ProductName, nameof(options.ProductName), nameof(options)) ?? entry?.GetName().Name ?? "Player";
        var companyName = FolderName(options.CompanyName, nameof(options.CompanyName), nameof(options)) ?? DefaultCompanyName;
        var dataPath = FullPath(options.DataPath, nameof(options.DataPath), nameof(options)) ?? DataFolders.ExecutableFolder();
        var persistentDataPath = FullPath(options.PersistentDataPath, nameof(options.PersistentDataPath), nameof(options))
            ?? DataFolders.PersistentDataPath(companyName, productName);
        var streamingAssetsPath = FullPath(options.StreamingAssetsPath, nameof(options.StreamingAssetsPath), nameof(options))
            ?? Path.Combine(DataFolders.ExecutableFolder(), DataFolders.StreamingAssetsFolderName);
        if (options.Version is { } version && string.IsNullOrWhiteSpace(version))
            throw new ArgumentException($"ApplicationOptions.Version must not be blank (got '{version}').", nameof(options));

        // Assigned only after every value checked out, so a bad option changes nothing.
        ProductName = productName;
        CompanyName = companyName;
        DataPath = dataPath;
        PersistentDataPath = persistentDataPath;
        StreamingAssetsPath = streamingAssetsPath;
        Version = options.Version ?? (entry is null ? null : InformationalVersion(entry)) ?? DefaultVersion;
        Platform = options.Platform ?? CurrentPlatform();
        SystemLanguage = options.SystemLanguage ?? SystemLanguageDetector.Detect();
        InternetReachabilityOverride = options.InternetReachability;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
    }

    private static RuntimePlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    // Company and product become folder names, so they must be one plain path segment.
    private static string? FolderName(string? value, string option, string paramName)
    {
        if (value is null) return null;
        if (string.IsNullOrWhiteSpace(value) || value is "." or ".." || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || value.Contains('/') || value.Contains('\\'))
            throw new ArgumentException($"ApplicationOptions.{option} '{value}' cannot be used as a folder name.", paramName);
        return value;
    }

    private static string? FullPath(string? value, string option, string paramName)
    {
        if (value is null) return null;
        if (string.IsNullOrWhiteSpace(value))
            throw new ArgumentException($"ApplicationOptions.{option} must not be blank (got '{value}').", paramName);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }

    // The SDK appends "+<commit>" to informational versions; players see the plain version.
    private static string? InformationalVersion(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];
}
