namespace Engine;

/// <summary>
/// One clip played by an audio backend, with its own position, loop, volume and pitch. The position moves only
/// in <see cref="IAudioBackend.Update"/>, by the real time given there times the pitch, so playback state is the
/// same with and without an audio device. Main thread only; whoever creates a voice disposes it.
/// </summary>
public class AudioVoice : IDisposable
{
    /// <summary>The highest pitch (playback speed factor) a voice accepts.</summary>
    public const float MaxPitch = 3f;

    private readonly Action<AudioVoice> _onDisposed;
    private double _positionFrames;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>Backends create voices; <paramref name="onDisposed"/> lets the backend forget this one.</summary>
    protected internal AudioVoice(AudioClip clip, Action<AudioVoice> onDisposed)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        this._onDisposed = onDisposed;
    }

    /// <summary>The clip this voice plays; fixed for its lifetime.</summary>
    public AudioClip Clip { get; }

    /// <summary>Stopped, playing or paused; a non-looping voice turns stopped by itself at the clip's end.</summary>
    public AudioVoiceState State { get; private set; }

    /// <summary>True once disposed; a disposed voice cannot play again.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Whether the clip wraps to its start instead of stopping at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Linear gain, 0 or more (1 = unchanged); the caller folds groups and the listener into it.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Max(0f, value) : _volume;
    }

    /// <summary>Playback speed factor, 0..<see cref="MaxPitch"/>; 0 holds the position.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : _pitch;
    }

    /// <summary>The position in seconds within the clip, 0..length.</summary>
    public double Position
    {
        get => _positionFrames / Clip.Frequency;
        set
        {
            var frames = double.IsFinite(value) ? value * Clip.Frequency : _positionFrames;
            _positionFrames = Math.Clamp(frames, 0, Clip.Samples);
            OnSeeked();
        }
    }

    /// <summary>The position in whole frames, for backends that feed a device.</summary>
    protected long PositionFrames => (long)_positionFrames;

    /// <summary>Starts or restarts from <see cref="Position"/>; a paused voice is resumed where it was.</summary>
    public void Play()
    {
        ThrowIfDisposed();
        var previous = State;
        State = AudioVoiceState.Playing;
        if (previous == AudioVoiceState.Paused) OnResumed();
        else if (previous == AudioVoiceState.Stopped) OnStarted();
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        if (State == AudioVoiceState.Stopped) return;
        State = AudioVoiceState.Stopped;
        _positionFrames = 0;
        OnStopped();
    }

    /// <summary>Holds the position until <see cref="Play"/>; does nothing unless playing.</summary>
    public void Pause()
    {
        if (State != AudioVoiceState.Playing) return;
        State = AudioVoiceState.Paused;
        OnPaused();
    }

    /// <summary>Stops the voice and frees what the backend holds for it.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Stop();
        IsDisposed = true;
        OnDisposed();
        _onDisposed(this);
        GC.SuppressFinalize(this);
    }

    /// <summary>Moves a playing voice on by <paramref name="seconds"/> of real time; a non-looping clip stops at its end.</summary>
    internal void Advance(double seconds)
    {
        if (State != AudioVoiceState.Playing) return;
        _positionFrames += seconds * _pitch * Clip.Frequency;
        if (_positionFrames < Clip.Samples) return;
        if (Loop && Clip.Samples > 0) _positionFrames %= Clip.Samples;
        else Stop();
    }

    /// <summary>Called when playback begins from a stopped state.</summary>
    protected virtual void OnStarted() { }

    protected virtual void OnStopped() { }

    protected virtual void OnPaused() { }

    protected virtual void OnResumed() { }

    /// <summary>Called after <see cref="Position"/> was set, in any state.</summary>
    protected virtual void OnSeeked() { }

    /// <summary>Called once, after the voice stopped, to free what the backend holds for it.</summary>
    protected virtual void OnDisposed() { }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
