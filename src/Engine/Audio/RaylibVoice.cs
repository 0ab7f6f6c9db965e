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

    private readonly AudioStream stream;
    private readonly float[] chunk;
    private long feedFrame;
    private float appliedVolume = -1f;
    private float appliedPitch = -1f;
    private bool seekedWhilePaused;

    public RaylibVoice(AudioClip clip, Action<AudioVoice> onDisposed) : base(clip, onDisposed)
    {
        stream = Raylib.LoadAudioStream((uint)clip.Frequency, SampleBits, (uint)clip.Channels);
        chunk = new float[RaylibAudioBackend.SubBufferFrames * clip.Channels];
    }

    /// <summary>Applies volume and pitch and tops the stream up; called once per frame after the clock advanced.</summary>
    public void Sync()
    {
        if (State != AudioVoiceState.Playing) return;
        ApplyVolumeAndPitch();
        Feed();
    }

    protected override void OnStarted() => Restart();

    protected override void OnStopped() => Raylib.StopAudioStream(stream);

    protected override void OnPaused() => Raylib.PauseAudioStream(stream);

    protected override void OnResumed()
    {
        if (seekedWhilePaused) Restart();
        else if (appliedPitch != 0f) Raylib.ResumeAudioStream(stream);
    }

    protected override void OnSeeked()
    {
        if (State == AudioVoiceState.Playing) Restart();
        else if (State == AudioVoiceState.Paused) seekedWhilePaused = true;
    }

    protected override void OnDisposed() => Raylib.UnloadAudioStream(stream);

    private void Restart()
    {
        seekedWhilePaused = false;
        Raylib.StopAudioStream(stream);
        feedFrame = PositionFrames;
        ApplyVolumeAndPitch();
        Feed();
        Raylib.PlayAudioStream(stream);
        if (appliedPitch == 0f) Raylib.PauseAudioStream(stream);
    }

    private void ApplyVolumeAndPitch()
    {
        if (Volume != appliedVolume) Raylib.SetAudioStreamVolume(stream, appliedVolume = Volume);
        if (Pitch == appliedPitch) return;
        appliedPitch = Pitch;
        // Raylib ignores a pitch of 0, which holds the clock still; hold the stream still with it.
        if (Pitch > 0f)
        {
            Raylib.SetAudioStreamPitch(stream, Pitch);
            Raylib.ResumeAudioStream(stream);
        }
        else Raylib.PauseAudioStream(stream);
    }

    private unsafe void Feed()
    {
        for (var i = 0; i < MaxSubBuffers && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            var frames = FillChunk();
            fixed (float* data = chunk) Raylib.UpdateAudioStream(stream, data, frames);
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
            if (feedFrame >= total)
            {
                if (!Loop || total == 0) break;
                feedFrame = 0;
            }
            var count = (int)Math.Min(RaylibAudioBackend.SubBufferFrames - filled, total - feedFrame);
            Clip.Data.Slice((int)feedFrame * channels, count * channels).CopyTo(chunk.AsSpan(filled * channels));
            filled += count;
            feedFrame += count;
        }
        return filled;
    }
}
