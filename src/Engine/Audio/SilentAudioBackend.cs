namespace Engine;

/// <summary>
/// A backend without output, used when no audio device exists: voices keep their positions and playing states
/// exactly as they would with a device, so playback can be checked in tests. Main thread only.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioVoice> _voices = [];

    /// <summary>Always false: nothing reaches a device.</summary>
    public bool IsAudible => false;

    /// <summary>Voices created and not yet disposed, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public AudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new AudioVoice(clip, v => _voices.Remove(v));
        _voices.Add(voice);
        return voice;
    }

    public void Update(double unscaledDeltaTime)
    {
        foreach (var voice in _voices) voice.Advance(unscaledDeltaTime);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToArray()) voice.Dispose();
    }
}
