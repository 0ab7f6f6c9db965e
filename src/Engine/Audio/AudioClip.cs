namespace Engine;

/// <summary>
/// An audio asset: interleaved PCM samples held in memory, decoded once on creation. Immutable, so it may be
/// shared by any number of sources and read from any thread.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>The most channels a clip may have.</summary>
    public const int MaxChannels = 8;

    /// <summary>The highest frequency in Hz a clip may have.</summary>
    public const int MaxFrequency = 384_000;

    /// <summary>The most interleaved samples a clip may hold (256 MiB of floats, about 12 minutes of 44.1 kHz stereo).</summary>
    public const long MaxSampleCount = 64L * 1024 * 1024;

    private readonly float[] _data;

    private AudioClip(string name, PcmAudio pcm)
    {
        Name = name;
        _data = pcm.Samples;
        Channels = pcm.Channels;
        Frequency = pcm.Frequency;
        Samples = _data.Length / Channels;
    }

    /// <summary>Samples per channel (frames).</summary>
    public int Samples { get; }

    /// <summary>Interleaved channels per frame, 1..<see cref="MaxChannels"/>.</summary>
    public int Channels { get; }

    /// <summary>Frames per second, in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples, for backends that play the clip.</summary>
    internal ReadOnlySpan<float> Data => _data;

    /// <summary>
    /// Decodes a WAV or OGG (Vorbis) file. <paramref name="extension"/> names the format, with or without the dot
    /// (".wav", "ogg"). Throws <see cref="InvalidDataException"/> naming the clip when the bytes are not a valid file
    /// of that format, and <see cref="NotSupportedException"/> for other formats.
    /// </summary>
    public static AudioClip FromBytes(string name, ReadOnlySpan<byte> bytes, string extension)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(extension);
        var format = extension.TrimStart('.').ToLowerInvariant();
        var pcm = format switch
        {
            "wav" => WavDecoder.Decode(name, bytes),
            "ogg" => OggDecoder.Decode(name, bytes),
            _ => throw new NotSupportedException(
                $"Audio clip '{name}': format '{extension}' is not supported (use .wav or .ogg)."),
        };
        return new AudioClip(name, pcm);
    }

    /// <summary>Decodes a WAV or OGG file recognised by its header, for loaders that know no extension.</summary>
    public static AudioClip FromBytes(string name, ReadOnlySpan<byte> bytes) =>
        FromBytes(name, bytes, bytes.StartsWith("OggS"u8) ? "ogg" : "wav");

    /// <summary>Creates a clip from interleaved samples in -1..1; the samples are copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FormatError(channels, frequency, samples.Length) is { } error)
            throw new ArgumentException($"Audio clip '{name}': {error}");
        if (samples.Length % channels != 0)
            throw new ArgumentException(
                $"Audio clip '{name}': {samples.Length} samples is not a whole number of {channels}-channel frames.",
                nameof(samples));
        return new AudioClip(name, new PcmAudio(samples.ToArray(), channels, frequency));
    }

    /// <summary>Copies interleaved samples, starting at frame <paramref name="offsetSamples"/>, into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetData(Span<float> buffer, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offsetSamples, Samples);
        var source = _data.AsSpan(offsetSamples * Channels);
        var count = Math.Min(source.Length, buffer.Length);
        source[..count].CopyTo(buffer);
        return count;
    }

    /// <summary>The name and format, for logs.</summary>
    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";

    /// <summary>Why a format cannot make a clip, or null when it can; decoders check it before allocating samples.</summary>
    internal static string? FormatError(int channels, int frequency, long sampleCount)
    {
        if (channels is < 1 or > MaxChannels) return $"channel count {channels} is outside 1..{MaxChannels}.";
        if (frequency is < 1 or > MaxFrequency) return $"frequency {frequency} Hz is outside 1..{MaxFrequency}.";
        if (sampleCount > MaxSampleCount) return $"{sampleCount} samples exceed the limit of {MaxSampleCount}.";
        return null;
    }
}
