/*
 * Converts a WAV file held in memory to interleaved float samples. Decode walks the chunks after
 * the RIFF header and keeps the format and data bodies as slices of the input. It interprets them
 * only once the walk is over, so the two may come in either order. After the format has been
 * checked, ReadSample converts the samples one by one according to their byte width. Bad input
 * ends in an InvalidDataException that names the clip.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible.</summary>
internal static class WavDecoder
{
    private const int RiffHeaderSize = 12;
    private const int ChunkHeaderSize = 8;
    private const int MinFormatChunkSize = 16;
    private const int ExtensibleFormatChunkSize = 40;
    /// <summary>
    /// Start of the sub-format identifier, whose first two bytes hold the real format tag of an
    /// extensible file.
    /// </summary>
    private const int ExtensibleSubFormatOffset = 24;
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int UnsignedByteMidpoint = 128;
    private const float Int16FullScale = 32768f;
    private const float Int32FullScale = 2147483648f;

    public static PcmAudio Decode(string clipName, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < RiffHeaderSize || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw Error(clipName, "the bytes are not a WAV file (no RIFF/WAVE header).");

        ReadOnlySpan<byte> format = default;
        ReadOnlySpan<byte> data = default;
        var foundData = false;
        var offset = RiffHeaderSize;
        // Fewer than 8 bytes left end the walk without an error. This also covers a missing last
        // pad byte, which puts the offset one past the end.
        while (bytes.Length - offset >= ChunkHeaderSize)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes.Slice(offset, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 4)..]);
            var bodyStart = offset + ChunkHeaderSize;
            var remaining = bytes.Length - bodyStart;
            // The unsigned size and the signed remainder are compared as long, so a huge size
            // cannot wrap; past this check the casts to int are exact.
            if (size > remaining)
                throw Error(clipName, $"chunk '{id}' at byte {offset} claims {size} bytes but only {remaining} remain.");
            var body = bytes.Slice(bodyStart, (int)size);
            // If a chunk id occurs twice, the later body replaces the earlier one.
            if (id == "fmt ") format = body;
            else if (id == "data")
            {
                data = body;
                foundData = true;
            }
            // Chunks are padded to an even size; writers sometimes omit the pad byte of the last one.
            offset = bodyStart + (int)size + (int)(size & 1);
        }

        if (format.IsEmpty) throw Error(clipName, "the WAV file has no 'fmt ' chunk.");
        // A flag is used because an empty data chunk would look the same as a missing one.
        if (!foundData) throw Error(clipName, "the WAV file has no 'data' chunk.");
        if (format.Length < MinFormatChunkSize)
            throw Error(clipName, $"the 'fmt ' chunk is {format.Length} bytes, expected at least {MinFormatChunkSize}.");

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // An extensible format chunk that is too short keeps its tag and is refused by the check
        // below.
        if (tag == FormatExtensible && format.Length >= ExtensibleFormatChunkSize)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[ExtensibleSubFormatOffset..]);

        var isFloat = tag == FormatFloat;
        if (!(tag == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw Error(clipName, $"format tag {tag} with {bits} bits per sample is not supported (integer PCM 8/16/24/32 or float 32).");
        var bytesPerSample = bits / 8;
        // For 16-bit stereo the block align must be 2 * 2 = 4. Passing this check also means it is
        // not zero, which the division below relies on. With 10 data bytes that division gives 2
        // whole frames, or 4 samples.
        if (channels == 0 || blockAlign != channels * bytesPerSample)
            throw Error(clipName, $"block align {blockAlign} does not match {channels} channels of {bits} bits.");

        // A trailing partial frame (a truncated writer) is dropped rather than read past.
        var sampleCount = data.Length / blockAlign * channels;
        var formatError = AudioClip.FormatError(channels, (int)Math.Min(frequency, int.MaxValue), sampleCount);
        if (formatError != null) throw Error(clipName, formatError);

        var samples = new float[sampleCount];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = ReadSample(data.Slice(i * bytesPerSample, bytesPerSample), isFloat);
        return new PcmAudio(samples, channels, (int)frequency);
    }

    /// <summary>
    /// The width selects the conversion, and isFloat matters only for 4 bytes. Eight-bit samples
    /// are unsigned: 0 becomes -1, 128 becomes 0 and 255 about 0.992. The 24-bit bytes 00 00 80
    /// become int.MinValue, hence -1.
    /// </summary>
    private static float ReadSample(ReadOnlySpan<byte> sample, bool isFloat) => sample.Length switch
    {
        1 => (sample[0] - UnsignedByteMidpoint) / (float)UnsignedByteMidpoint,
        2 => BinaryPrimitives.ReadInt16LittleEndian(sample) / Int16FullScale,
        // 24-bit samples go to the top of an int so that one scale serves both widths.
        3 => ((sample[2] << 24) | (sample[1] << 16) | (sample[0] << 8)) / Int32FullScale,
        _ => isFloat
            ? Sanitise(BinaryPrimitives.ReadSingleLittleEndian(sample))
            : BinaryPrimitives.ReadInt32LittleEndian(sample) / Int32FullScale,
    };

    // A NaN or infinity from a damaged file would poison every mix it reaches.
    private static float Sanitise(float sample) => float.IsFinite(sample) ? Math.Clamp(sample, -1f, 1f) : 0f;

    private static InvalidDataException Error(string clipName, string problem) =>
        new($"Audio clip '{clipName}': {problem}");
}
