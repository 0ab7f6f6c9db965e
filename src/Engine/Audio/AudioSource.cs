namespace Engine;

/// <summary>
/// Plays a clip on its scene object, optionally through a mixer group. Its loudness is
/// <see cref="Volume"/> × the group's gain × <see cref="AudioListener.Volume"/>; <see cref="AudioListener.Pause"/>
/// holds it. Disabling the source stops it. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = [];
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private AudioClip? clip;
    private AudioVoice? _voice;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool playOnAwake = true;
#pragma warning restore IDE1006
    private bool _paused;

    /// <summary>The clip that <see cref="Play"/> plays; setting another one stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            _voice?.Dispose();
            _voice = null;
        }
    }

    /// <summary>The source's own volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
            Mix();
        }
    }

    /// <summary>Playback speed, 0..<see cref="AudioVoice.MaxPitch"/>; 1 is the clip's own speed.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, AudioVoice.MaxPitch) : pitch;
            Mix();
        }
    }

    /// <summary>Whether the clip starts over at its end; may be switched while playing.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    /// <summary>Silences the source while its position keeps moving.</summary>
    public bool Mute
    {
        get;
        set
        {
            field = value;
            Mix();
        }
    }

    /// <summary>Starts playing the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>The mixer group the source plays through, or null for none.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get;
        set
        {
            field = value;
            Mix();
        }
    }

    /// <summary>True while the clip or a one-shot plays, including while <see cref="AudioListener.Pause"/> holds it; false after <see cref="Pause"/>.</summary>
    public bool IsPlaying =>
        !_paused && (IsActive(_voice) || _oneShots.Exists(shot => IsActive(shot.Voice)));

    /// <summary>The position in seconds within the clip; setting it seeks, also before <see cref="Play"/>.</summary>
    public float Time
    {
        get => _voice == null ? 0f : (float)_voice.Position;
        set
        {
            if (EnsureVoice() is { } current) current.Position = value;
        }
    }

    /// <summary>Plays the clip from <see cref="Time"/>, or from the start when it was playing or paused.</summary>
    public void Play()
    {
        if (!CanPlay() || EnsureVoice() is not { } current) return;
        if (current.State != AudioVoiceState.Stopped) current.Stop();
        _paused = false;
        current.Loop = loop;
        ApplyTo(current, 1f);
        current.Play();
        Mix();
    }

    /// <summary>Stops the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        _paused = false;
        _voice?.Stop();
        ReleaseOneShots(all: true);
    }

    /// <summary>Holds the clip and the one-shots where they are, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        _paused = true;
        Mix();
    }

    /// <summary>Lets a paused clip and its one-shots go on from where they were held.</summary>
    public void UnPause()
    {
        _paused = false;
        Mix();
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            EngineLog.LogWarning($"{Name}: PlayOneShot was called with a null AudioClip.");
            return;
        }
        if (!CanPlay()) return;
        var shot = AudioSystem.Backend.CreateVoice(oneShotClip);
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        _oneShots.Add((shot, scale));
        ApplyTo(shot, scale);
        shot.Play();
        Mix();
    }

    /// <summary>Applies volume, pitch and the pause state to the voices and lets finished one-shots go; the audio system calls it every frame.</summary>
    internal void Mix()
    {
        ReleaseOneShots(all: false);
        if (_voice != null) ApplyTo(_voice, 1f);
        foreach (var (shot, scale) in _oneShots) ApplyTo(shot, scale);
    }

    /// <summary>Drops every voice, for a backend that is going away.</summary>
    internal void ReleaseVoices()
    {
        _voice?.Dispose();
        _voice = null;
        ReleaseOneShots(all: true);
    }

    private void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake && clip != null) Play();
    }

    private void OnDisable()
    {
        Stop();
        AudioSystem.Unregister(this);
    }

    private void OnDestroy() => ReleaseVoices();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.LogWarning($"{Name}: Can not play a disabled audio source");
        return false;
    }

    /// <summary>The voice of the current clip, created on first need; null without a clip.</summary>
    private AudioVoice? EnsureVoice()
    {
        if (clip == null) return null;
        if (_voice is { IsDisposed: false }) return _voice;
        _voice = AudioSystem.Backend.CreateVoice(clip);
        _voice.Loop = loop;
        return _voice;
    }

    private void ApplyTo(AudioVoice target, float scale)
    {
        var group = OutputAudioMixerGroup?.Gain ?? 1f;
        target.Volume = Mute ? 0f : volume * scale * group * AudioListener.Volume;
        target.Pitch = pitch;
        var hold = _paused || AudioListener.Pause;
        if (hold) target.Pause();
        else if (target.State == AudioVoiceState.Paused) target.Play();
    }

    private void ReleaseOneShots(bool all)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i].Voice;
            if (!all && IsActive(shot)) continue;
            shot.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    private static bool IsActive(AudioVoice? candidate) =>
        candidate is { IsDisposed: false } && candidate.State != AudioVoiceState.Stopped;
}
