using Engine;
using Facets;
using Kestrel.Settings;

namespace Kestrel.Launcher;

/// <summary>
/// The launcher's device settings: frame rate, the top inset of notched screens, the persistent music and listener
/// objects with their volumes, and the stored privacy consent. Everything lives in the engine preferences. Main thread only.
/// </summary>
public static class GameConfig
{
    internal const string HighFrameKey = "highFrame";
    internal const string TopSizeKey = "TOP_SIZE";
    internal const string BgmKey = "Bgm";
    internal const string SoundEffectKey = "SoundEffect";
    internal const string PrivacyKey = "KX_RM_PrivacyKey";

    internal const string ListenerObjectName = "listener";
    internal const string MusicObjectName = "back";
    internal const string MixerPath = "Audio/SoundMixer";
    internal const string MusicGroupName = "BackgroundMusic";
    internal const string MusicVolumeParameter = "BackgroundEffectVolume";
    internal const string LoginMusicPath = "Audio/BGM_land";

    internal const int HighFrameRate = 60;
    internal const int LowFrameRate = 30;

    private const float FullVolume = 1f;
    private const float VolumeRangeDecibels = 40f;
    private const float MutedDecibels = -999f;
    private const int PrivacyAccepted = 1;
    private const int PrivacyNotAccepted = 0;

    // 16:9 as a single-precision ratio; taller screens get an inset scaled to a 1080-pixel-wide design.
    private const float WidescreenRatio = 1.7777778f;
    private const float DesignWidth = 1080f;
    private const int MaxTopSize = 85;
    private const int NotchTopSize = 85;
    private const int SmallNotchTopSize = 78;

    // Checked in order with "contains"; the first match decides.
    private static readonly (string[] Models, int TopSize)[] TopSizeByModel =
    [
        (["iPhone10,3", "iPhone10,6", "iPhone11,2"], NotchTopSize),
        (["iPhone11,4", "iPhone11,6"], SmallNotchTopSize),
        (["iPhone11,8", "iPhone12,1", "iPhone12,3"], NotchTopSize),
        (["iPhone12,5"], SmallNotchTopSize),
    ];

    /// <summary>True exactly when the player accepted the privacy agreement (a stored 1); setting it stores 1 or 0.</summary>
    public static bool PRIVACE_AGREEMENT
    {
        get => Preferences.GetInt(PrivacyKey, PrivacyNotAccepted) == PrivacyAccepted;
        set => Preferences.SetInt(PrivacyKey, value ? PrivacyAccepted : PrivacyNotAccepted);
    }

    /// <summary>Height of the top inset the update window keeps free, in design pixels; 0 when none is stored.</summary>
    public static int TOP_SIZE
    {
        get => Preferences.GetInt(TopSizeKey);
        set => Preferences.SetInt(TopSizeKey, value);
    }

    /// <summary>Runs once per start of the first scene, before any window: top inset, audio objects, frame rate.
    /// A second call would create a second pair of audio objects.</summary>
    public static void InitSetting()
    {
        InitTopSize();
        InitBgm();
        Application.TargetFrameRate = FrameRate();
    }

    /// <summary>Computes and stores the top inset unless one is stored already (whatever rule stored it).</summary>
    public static void InitTopSize()
    {
        if (Preferences.HasKey(TopSizeKey)) return;
        if (ComputeTopSize(DeviceModel, Screen.Width, Screen.Height, Screen.SafeArea) is { } topSize) TOP_SIZE = topSize;
    }

    /// <summary>Creates the persistent "listener" and "back" objects, routes the music through the mixer and applies
    /// the stored music and sound volumes.</summary>
    /// <exception cref="InvalidOperationException">The built-in mixer or its music group is missing.</exception>
    public static void InitBgm()
    {
        var listener = new SceneObject(ListenerObjectName);
        EngineObject.DontDestroyOnLoad(listener);
        listener.AddComponent<AudioListener>();

        var music = new SceneObject(MusicObjectName);
        EngineObject.DontDestroyOnLoad(music);
        var source = music.AddComponent<AudioSource>();

        var mixer = Resources.Load<AudioMixer>(MixerPath)
            ?? throw new InvalidOperationException($"The built-in audio mixer \"{MixerPath}\" is missing.");
        var groups = mixer.FindMatchingGroups(MusicGroupName);
        if (groups.Length == 0)
            throw new InvalidOperationException($"The audio mixer \"{MixerPath}\" has no group \"{MusicGroupName}\".");
        source.OutputAudioMixerGroup = groups[0];

        ApplyVolumes();
    }

    /// <summary>Applies the stored "Bgm" and "SoundEffect" volumes to the mixer and the toolkit's sounds, as at start:
    /// the game calls it after it has stored new volumes, so they are heard at once and kept for the next start.</summary>
    /// <exception cref="InvalidOperationException">The built-in mixer is missing.</exception>
    public static void ApplyVolumes()
    {
        var mixer = Resources.Load<AudioMixer>(MixerPath)
            ?? throw new InvalidOperationException($"The built-in audio mixer \"{MixerPath}\" is missing.");
        mixer.SetFloat(MusicVolumeParameter, MusicDecibels(StoredVolume(BgmKey)));
        var soundVolume = StoredVolume(SoundEffectKey);
        Stage.inst.soundVolume = soundVolume < 0 ? 0 : soundVolume;
    }

    /// <summary>Starts the launcher music, looping, on the "back" object; does nothing when it or its source is missing.</summary>
    public static void PlayLoginBgm()
    {
        var source = SceneObject.Find(MusicObjectName)?.GetComponent<AudioSource>();
        if (source is null) return;
        source.Clip = Resources.Load<AudioClip>(LoginMusicPath);
        source.Play();
        source.Loop = true;
    }

    /// <summary>The top inset for a screen, or null when none applies (the computation runs again at the next start).
    /// A listed model decides first; then the safe area's distance from the top of the screen; then how much taller
    /// than 16:9 the screen is.</summary>
    internal static int? ComputeTopSize(string deviceModel, int screenWidth, int screenHeight, Rect safeArea)
    {
        foreach (var (models, topSize) in TopSizeByModel)
            if (models.Any(model => deviceModel.Contains(model, StringComparison.Ordinal))) return topSize;

        // The engine's safe area has its origin at the bottom-left, so the inset is what lies above its top edge.
        var safeAreaTop = screenHeight - safeArea.YMax;
        if (safeAreaTop > 0) return (int)safeAreaTop;

        if (screenWidth <= 0) return null;
        var ratio = (float)screenHeight / screenWidth;
        if (ratio <= WidescreenRatio) return null;
        var inset = (float)((ratio - WidescreenRatio) * DesignWidth);
        return Math.Min((int)inset, MaxTopSize);
    }

    /// <summary>The frame rate the "highFrame" preference selects: 30 below 1, else 60; 60 when absent.</summary>
    internal static int FrameRate() =>
        Preferences.HasKey(HighFrameKey) && Preferences.GetInt(HighFrameKey) < 1 ? LowFrameRate : HighFrameRate;

    /// <summary>The mixer level for a music volume: 1 → 0 dB, 0 → −40 dB, negative → silence.</summary>
    internal static float MusicDecibels(float volume) =>
        volume < 0 ? MutedDecibels : volume * VolumeRangeDecibels - VolumeRangeDecibels;

    private static string DeviceModel => BuildSettings.Current.DeviceModel ?? SystemInfo.DeviceModel;

    // A stored value that is not a number would poison the mixer; it counts as full volume.
    private static float StoredVolume(string key)
    {
        var volume = Preferences.HasKey(key) ? Preferences.GetFloat(key, FullVolume) : FullVolume;
        return float.IsFinite(volume) ? volume : FullVolume;
    }
}
