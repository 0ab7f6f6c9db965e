/*
 * Turns Ogg Vorbis bytes into interleaved float samples in two passes. Probe walks the pages from
 * first byte to last without decoding any audio and yields the channel count, frequency and length
 * the file claims. Only if AudioClip.FormatError accepts those does DecodeWithRaylib pass the
 * bytes to the native decoder. Damaged or unsupported input is reported as an InvalidDataException
 * naming the clip, and no state is kept between calls.
 */
using System.Buffers.Binary;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Decodes Ogg Vorbis through Raylib's CPU-side decoder (no audio device needed). The pages are walked here
/// first, so that a damaged file gets a clear error and a forged length never reaches the native allocation.
/// </summary>
internal static class OggDecoder
{
    private const int PageHeaderSize = 27;
    private const int GranuleOffset = 6;
    private const int SegmentCountOffset = 26;
    private const int IdentificationHeaderSize = 16;
    private const int ChannelsOffset = 11;
    private const int FrequencyOffset = 12;
    private const byte IdentificationPacketType = 1;

    public static PcmAudio Decode(string clipName, ReadOnlySpan<byte> bytes)
    {
        var (channels, frequency, frames) = Probe(clipName, bytes);
        var formatError = AudioClip.FormatError(channels, frequency, frames * channels);
        if (formatError != null) throw Error(clipName, formatError);
        return DecodeWithRaylib(clipName, bytes.ToArray());
    }

    /// <summary>
    /// Pages must lie back to back from byte 0 to the end, so stray bytes between or after them are
    /// an error.
    /// </summary>
    private static (int Channels, int Frequency, long Frames) Probe(string clipName, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < PageHeaderSize || !bytes[..4].SequenceEqual("OggS"u8))
            throw Error(clipName, "the bytes are not an Ogg file (no 'OggS' page at the start).");

        int channels = 0, frequency = 0;
        long frames = 0;
        var offset = 0;
        while (offset < bytes.Length)
        {
            var page = bytes[offset..];
            if (page.Length < PageHeaderSize || !page[..4].SequenceEqual("OggS"u8))
                throw Error(clipName, $"the Ogg page at byte {offset} is damaged or truncated.");
            int segments = page[SegmentCountOffset];
            var headerSize = PageHeaderSize + segments;
            if (page.Length < headerSize) throw Error(clipName, $"the Ogg page at byte {offset} is truncated.");
            // The body length is the sum of the segment table: entries 255, 255 and 10 give 520
            // bytes after a 30-byte header, so the next page starts 550 bytes on.
            var bodySize = 0;
            foreach (var lacing in page.Slice(PageHeaderSize, segments)) bodySize += lacing;
            if (page.Length < headerSize + bodySize) throw Error(clipName, $"the Ogg page at byte {offset} is truncated.");

            if (offset == 0) (channels, frequency) = ReadIdentification(clipName, page.Slice(headerSize, bodySize));
            // -1 marks a page on which no packet ends.
            var granule = BinaryPrimitives.ReadInt64LittleEndian(page[GranuleOffset..]);
            // A granule position counts the frames finished so far, so the largest one is the
            // length; starting from 0 keeps -1 from winning.
            if (granule > frames) frames = granule;
            offset += headerSize + bodySize;
        }
        return (channels, frequency, frames);
    }

    private static (int Channels, int Frequency) ReadIdentification(string clipName, ReadOnlySpan<byte> packet)
    {
        if (packet.Length < IdentificationHeaderSize || packet[0] != IdentificationPacketType || !packet[1..7].SequenceEqual("vorbis"u8))
            throw Error(clipName, "the Ogg stream is not Vorbis (no Vorbis identification header).");
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(packet[FrequencyOffset..]);
        // A frequency beyond int range is capped, since a plain cast could turn it negative.
        return (packet[ChannelsOffset], (int)Math.Min(frequency, int.MaxValue));
    }

    private static unsafe PcmAudio DecodeWithRaylib(string clipName, byte[] bytes)
    {
        var wave = Raylib.LoadWaveFromMemory(".ogg", bytes);
        try
        {
            // Checked inside the try so that a rejected wave is unloaded as well.
            if (!Raylib.IsWaveValid(wave)) throw Error(clipName, "the Ogg Vorbis data could not be decoded.");
            // Raylib's Wave.SampleCount counts frames.
            var samples = new float[checked((long)wave.SampleCount * wave.Channels)];
            var decoded = Raylib.LoadWaveSamples(wave);
            try
            {
                // The samples must be copied to managed memory before the finally block frees the
                // native buffer.
                new ReadOnlySpan<float>(decoded, samples.Length).CopyTo(samples);
            }
            finally
            {
                Raylib.UnloadWaveSamples(decoded);
            }
            return new PcmAudio(samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    private static InvalidDataException Error(string clipName, string problem) =>
        new($"Audio clip '{clipName}': {problem}");
}
