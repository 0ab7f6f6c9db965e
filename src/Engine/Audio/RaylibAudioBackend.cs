using Raylib_cs;

namespace Engine;

/// <summary>The backend that plays through the audio device with Raylib, one stream per voice. Main thread only.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream sub-buffer; two of them cover frame hitches of about 0.1 s at 44.1 kHz.</summary>
    public const int SubBufferFrames = 4096;

    private readonly List<RaylibVoice> _voices = [];

    private RaylibAudioBackend() { }

    public bool IsAudible => true;

    /// <summary>Opens the default audio device, or returns null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        return new RaylibAudioBackend();
    }

    public AudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new RaylibVoice(clip, v => _voices.Remove((RaylibVoice)v));
        _voices.Add(voice);
        return voice;
    }

    public void Update(double unscaledDeltaTime)
    {
        foreach (var voice in _voices)
        {
            voice.Advance(unscaledDeltaTime);
            voice.Sync();
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        Raylib.CloseAudioDevice();
    }
}
