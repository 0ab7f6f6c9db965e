namespace Engine;

/// <summary>
/// The ears of the scene. The volume and pause switch are global: they apply to every source, whichever listener
/// is present. Main thread only.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>The master volume of all sources, 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>While true every source holds its position in silence, and resumes where it was once false again.</summary>
    public static bool Pause { get; set; }

    /// <summary>Restores the defaults: full volume, not paused.</summary>
    internal static void ResetGlobals()
    {
        _volume = 1f;
        Pause = false;
    }

    private void OnEnable() => AudioSystem.ListenerEnabled();

    private void OnDisable() => AudioSystem.ListenerDisabled();
}
