using Engine.Tests.Fixtures;

namespace Engine.Tests.Audio;

/// <summary>A fresh engine whose audio plays through a silent backend; undoes the audio globals when disposed.</summary>
internal sealed class AudioBed : IDisposable
{
    public const int Frequency = 1000;

    public AudioBed()
    {
        AudioSystem.Reset(Backend);
    }

    public EngineBed Engine { get; } = new();

    public SilentAudioBackend Backend { get; } = new();

    /// <summary>A mono clip of silence lasting <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(string name, double seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * Frequency)], 1, Frequency);

    public AudioSource Source(AudioClip? clip = null, string name = "source")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>One frame of <paramref name="seconds"/> as the frame loop runs it.</summary>
    public void Frame(float seconds) => AudioSystem.Update(seconds);

    public void Dispose() => AudioSystem.Reset();
}
