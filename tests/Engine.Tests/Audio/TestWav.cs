/*
 * Writes a complete WAV file as bytes, with the header fields worked out from the arguments.
 * Values are not checked, so tests can ask for files a decoder must refuse, such as one with 0
 * channels.
 */
namespace Engine.Tests.Audio;

/// <summary>Builds small WAV files in memory for decode tests.</summary>
internal static class TestWav
{
    public const ushort Pcm = 1;
    public const ushort Float = 3;

    public static byte[] Build(ushort channels, int frequency, ushort bits, byte[] data, ushort formatTag = Pcm)
    {
        var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        var blockAlign = (ushort)(channels * bits / 8);
        // The u8 literal goes out as plain bytes; a string would get a length in front.
        writer.Write("RIFF"u8);
        writer.Write(4 + 8 + 16 + 8 + data.Length);
        writer.Write("WAVE"u8);
        // An unknown chunk before the format one, as many writers emit, must be skipped.
        writer.Write("LIST"u8);
        writer.Write(3);
        // The chunk's size is 3, and the zero after it is the padding that brings an odd chunk to
        // an even length.
        writer.Write("abc\0"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(formatTag);
        writer.Write(channels);
        writer.Write(frequency);
        writer.Write(frequency * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bits);
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        return stream.ToArray();
    }

    public static byte[] Pcm16(params short[] samples) =>
        samples.SelectMany(BitConverter.GetBytes).ToArray();
}
