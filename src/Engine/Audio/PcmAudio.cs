namespace Engine;

/// <summary>Decoded audio: interleaved samples in -1..1, the channel count and the frequency in Hz.</summary>
internal readonly record struct PcmAudio(float[] Samples, int Channels, int Frequency);
