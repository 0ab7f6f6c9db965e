namespace Engine;

/// <summary>
/// Plays voices on an output: the audio device, or nothing at all. Main thread only. Disposing the backend
/// disposes the voices it still holds.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound reaches a device; false for the silent backend.</summary>
    bool IsAudible { get; }

    /// <summary>A new, stopped voice for <paramref name="clip"/>.</summary>
    AudioVoice CreateVoice(AudioClip clip);

    /// <summary>Advances every voice by the real (unscaled) frame time in seconds and feeds the output.</summary>
    void Update(double unscaledDeltaTime);
}
