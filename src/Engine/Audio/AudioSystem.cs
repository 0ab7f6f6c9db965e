namespace Engine;

/// <summary>
/// The audio subsystem: owns the backend and mixes the enabled sources. The frame loop calls <see cref="Update"/>
/// once per frame; the backend opens on first use. Main thread only.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> Sources = [];
    private static IAudioBackend? _backend;
    private static int _enabledListeners;

    /// <summary>False plays everything through the silent backend (a setting for headless runs); read when the backend opens.</summary>
    public static bool DeviceEnabled { get; set; } = true;

    /// <summary>Opens the audio device, or returns null when there is none; tests replace it to simulate a machine without one.</summary>
    internal static Func<IAudioBackend?> DeviceOpener { get; set; } = RaylibAudioBackend.TryOpen;

    /// <summary>The backend in use: the audio device, or the silent backend when it is disabled or cannot open.</summary>
    public static IAudioBackend Backend => _backend ??= OpenBackend();

    /// <summary>
    /// Advances playback by the real (unscaled) frame time in seconds and applies volumes, groups and the
    /// listener's pause. Call once per frame, at its start, so that sound started in a frame has played that frame's time by the next.
    /// </summary>
    public static void Update(float unscaledDeltaTime)
    {
        var seconds = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        foreach (var source in Sources) source.Mix();
        Backend.Update(seconds);
    }

    /// <summary>
    /// Stops every voice, closes the backend and restores the listener's defaults; the next use opens
    /// <paramref name="replacement"/>, or the device again when it is null. Tests start from here.
    /// </summary>
    public static void Reset(IAudioBackend? replacement = null)
    {
        foreach (var source in Sources.ToArray()) source.ReleaseVoices();
        Sources.Clear();
        _enabledListeners = 0;
        AudioListener.ResetGlobals();
        _backend?.Dispose();
        _backend = replacement;
    }

    internal static void Register(AudioSource source) => Sources.Add(source);

    internal static void Unregister(AudioSource source) => Sources.Remove(source);

    internal static void ListenerEnabled()
    {
        if (++_enabledListeners > 1)
            EngineLog.LogWarning($"There are {_enabledListeners} audio listeners in the scene. Please ensure there is always exactly one audio listener in the scene.");
    }

    internal static void ListenerDisabled() => _enabledListeners--;

    private static IAudioBackend OpenBackend()
    {
        if (!DeviceEnabled)
        {
            EngineLog.Log("Audio: the audio device is disabled by the settings; sound is silent.");
            return new SilentAudioBackend();
        }
        if (DeviceOpener() is { } device) return device;
        EngineLog.LogWarning("Audio: no audio device could be opened; sound is silent.");
        return new SilentAudioBackend();
    }
}
