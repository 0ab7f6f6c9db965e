/*
 * Checks how audio clips are made, from file bytes or from samples in memory. TestWav builds the
 * WAV inputs, and two data tables feed the tests for good formats and for damaged files. Decoded
 * samples are interleaved floats, while Samples counts frames, meaning one value per channel.
 */
namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Integer samples are divided by half their range. Eight-bit data is unsigned around 128, so
    /// 64 gives (64 - 128) / 128 = -0.5. In 24 bits the low byte comes first: 0, 0, 0x40 is
    /// 4194304, and over 8388608 that is 0.5. Float data is cleaned up instead: NaN becomes 0 and 4
    /// is held to 1.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> SampleFormats => new()
    {
        { 8, TestWav.Pcm, [0, 128, 255, 64], [-1f, 0f, 127 / 128f, -0.5f] },
        { 16, TestWav.Pcm, TestWav.Pcm16(0, 16384, -32768, 32767), [0f, 0.5f, -1f, 32767 / 32768f] },
        { 24, TestWav.Pcm, [0, 0, 0x40, 0, 0, 0x80, 0, 0, 0, 0xFF, 0xFF, 0x7F], [0.5f, -1f, 0f, 8388607 / 8388608f] },
        { 32, TestWav.Float, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f), .. BitConverter.GetBytes(float.NaN), .. BitConverter.GetBytes(4f)], [0.25f, -0.75f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(SampleFormats))]
    public void Decodes_wav_samples_of_each_supported_format(ushort bits, ushort tag, byte[] data, float[] expected)
    {
        // Four samples in two channels make two frames, hence a length of 2 / 8000 seconds. The
        // capitals in the extension must not matter.
        var clip = AudioClip.FromBytes("beep", TestWav.Build(2, 8000, bits, data, tag), ".WAV");

        Assert.Equal(("beep", 2, 8000, 2), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(2f / 8000, clip.Length);
        var decoded = new float[4];
        Assert.Equal(4, clip.GetData(decoded, 0));
        Assert.Equal(expected, decoded);
    }

    [Fact]
    public void Drops_a_trailing_partial_frame()
    {
        // Three 16-bit samples are 6 bytes, but a stereo frame takes 4. One frame is kept and the
        // last 2 bytes are dropped without an error.
        var clip = AudioClip.FromBytes("cut", TestWav.Build(2, 8000, 16, [.. TestWav.Pcm16(1, 2, 3)]), "wav");

        Assert.Equal(1, clip.Samples);
    }

    /// <summary>
    /// In the second row the chunk starts after the 12 header bytes, and its size bytes read low
    /// first as 2147483647 with only 2 bytes behind them.
    /// </summary>
    public static TheoryData<byte[], string, string> BadFiles => new()
    {
        { [], ".wav", "no RIFF/WAVE header" },
        { [.. "RIFF\0\0\0\0WAVEdata"u8, 0xFF, 0xFF, 0xFF, 0x7F, 1, 2], ".wav", "chunk 'data' at byte 12 claims 2147483647 bytes but only 2 remain" },
        { "RIFF\0\0\0\0WAVEdata\0\0\0\0"u8.ToArray(), ".wav", "no 'fmt ' chunk" },
        { TestWav.Build(1, 8000, 16, TestWav.Pcm16(1), formatTag: 2), ".wav", "format tag 2 with 16 bits per sample is not supported" },
        { TestWav.Build(0, 8000, 16, TestWav.Pcm16(1)), ".wav", "block align 0 does not match 0 channels" },
        { TestWav.Build(1, 0, 16, TestWav.Pcm16(1)), ".wav", "frequency 0 Hz is outside" },
        { [1, 2, 3], ".ogg", "not an Ogg file" },
        { "OggS\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\x01\x05abc"u8.ToArray(), ".ogg", "page at byte 0 is truncated" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_bytes_give_an_error_naming_the_clip_and_the_fault(byte[] bytes, string extension, string fault)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("Audio/BGM_land", bytes, extension));

        Assert.StartsWith("Audio clip 'Audio/BGM_land': ", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Unknown_extension_is_not_supported()
    {
        // The bytes are a good WAV file, so the extension alone decides the refusal.
        var error = Assert.Throws<NotSupportedException>(() => AudioClip.FromBytes("x", TestWav.Build(1, 8000, 16, TestWav.Pcm16(1)), ".flac"));

        Assert.Contains("'x'", error.Message);
    }

    [Fact]
    public void Create_copies_samples_and_rejects_partial_frames()
    {
        float[] samples = [0.1f, 0.2f, 0.3f, 0.4f];
        var clip = AudioClip.Create("tone", samples, 2, 44100);
        // Changing the caller's array after Create must not reach the clip.
        samples[0] = 9f;

        var copy = new float[4];
        clip.GetData(copy, 0);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], copy);
        Assert.Equal(2, clip.Samples);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", [0f, 0f, 0f], 2, 44100));
    }
}
