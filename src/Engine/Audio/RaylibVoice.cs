using Raylib_cs;

namespace Engine;

/// <summary>
/// A voice played through its own Raylib audio stream. The stream is fed from the clip's samples one
/// sub-buffer at a time; the position the engine reports is the voice's own clock, so it matches the silent backend.
/// </summary>
internal sealed class RaylibVoice : AudioVoice
{
    private const int SampleBits = 32;
    private const int MaxSubBuffers = 2;

    private readonly AudioStream _stream;
    private readonly float[] _chunk;
    private long _feedFrame;
    private float _appliedVolume = -1f;
    private float _appliedPitch = -1f;
    private bool _seekedWhilePaused;

    public RaylibVoice(AudioClip clip, Action<AudioVoice> onDisposed) : base(clip, onDisposed)
    {
        _stream = Raylib.LoadAudioStream((uint)clip.Frequency, SampleBits, (uint)clip.Channels);
        _chunk = new float[RaylibAudioBackend.SubBufferFrames * clip.Channels];
    }

    /// <summary>Applies volume and pitch and tops the stream up; called once per frame after the clock advanced.</summary>
    public void Sync()
    {
        if (State != AudioVoiceState.Playing) return;
        ApplyVolumeAndPitch();
        Feed();
    }

    protected override void OnStarted() => Restart();

    protected override void OnStopped() => Raylib.StopAudioStream(_stream);

    protected override void OnPaused() => Raylib.PauseAudioStream(_stream);

    protected override void OnResumed()
    {
        if (_seekedWhilePaused) Restart();
        else if (_appliedPitch != 0f) Raylib.ResumeAudioStream(_stream);
    }

    protected override void OnSeeked()
    {
        if (State == AudioVoiceState.Playing) Restart();
        else if (State == AudioVoiceState.Paused) _seekedWhilePaused = true;
    }

    protected override void OnDisposed() => Raylib.UnloadAudioStream(_stream);

    private void Restart()
    {
        _seekedWhilePaused = false;
        Raylib.StopAudioStream(_stream);
        _feedFrame = PositionFrames;
        ApplyVolumeAndPitch();
        Feed();
        Raylib.PlayAudioStream(_stream);
        if (_appliedPitch == 0f) Raylib.PauseAudioStream(_stream);
    }

    private void ApplyVolumeAndPitch()
    {
        if (Volume != _appliedVolume) Raylib.SetAudioStreamVolume(_stream, _appliedVolume = Volume);
        if (Pitch == _appliedPitch) return;
        _appliedPitch = Pitch;
        // Raylib ignores a pitch of 0, which holds the clock still; hold the stream still with it.
        if (Pitch > 0f)
        {
            Raylib.SetAudioStreamPitch(_stream, Pitch);
            Raylib.ResumeAudioStream(_stream);
        }
        else Raylib.PauseAudioStream(_stream);
    }

    private unsafe void Feed()
    {
        for (var i = 0; i < MaxSubBuffers && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            var frames = FillChunk();
            fixed (float* data = _chunk) Raylib.UpdateAudioStream(_stream, data, frames);
        }
    }

    /// <summary>Copies the next frames into the chunk, wrapping when looping; returns the frame count (Raylib pads the rest with silence).</summary>
    private int FillChunk()
    {
        var channels = Clip.Channels;
        var total = Clip.Samples;
        var filled = 0;
        while (filled < RaylibAudioBackend.SubBufferFrames)
        {
            if (_feedFrame >= total)
            {
                if (!Loop || total == 0) break;
                _feedFrame = 0;
            }
            var count = (int)Math.Min(RaylibAudioBackend.SubBufferFrames - filled, total - _feedFrame);
            Clip.Data.Slice((int)_feedFrame * channels, count * channels).CopyTo(_chunk.AsSpan(filled * channels));
            filled += count;
            _feedFrame += count;
        }
        return filled;
    }
}
