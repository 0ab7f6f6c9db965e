using System.Buffers.Binary;

namespace Fuzz.Tests.Harness;

/// <summary>
/// Makes inputs from a corpus: each is a corpus file with one to four mutations stacked on it (bit flips, edge values
/// written over bytes and integers, cuts, repeats, splices with another file, the target's own tokens put in).
/// The same seed makes the same inputs.
/// </summary>
public sealed class Mutator(int seed, IReadOnlyList<byte[]> corpus, IReadOnlyList<byte[]> tokens)
{
    private const int MaxStackedMutations = 4;

    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'<', (byte)'{', (byte)'['];

    private static readonly long[] EdgeIntegers =
        [0, 1, -1, 0x7F, 0x80, 0xFF, 0x7FFF, 0xFFFF, int.MaxValue, int.MinValue, uint.MaxValue, 1L << 32, 1L << 62, long.MaxValue, long.MinValue];

    private readonly Random _random = new(seed);

    public byte[] Next()
    {
        var input = new List<byte>(corpus[_random.Next(corpus.Count)]);
        var mutations = 1 + _random.Next(MaxStackedMutations);
        for (var i = 0; i < mutations; i++) Mutate(input);
        return [.. input];
    }

    private void Mutate(List<byte> input)
    {
        switch (_random.Next(input.Count == 0 ? 2 : 10))
        {
            case 0:
                Insert(input, Token());
                break;
            case 9:
                // Into a text or a name: right after a quote or a markup boundary, where a reader takes what follows as text.
                var anchors = input.Select((b, i) => (b, i)).Where(p => p.b is (byte)'"' or (byte)'>' or (byte)'=').Select(p => p.i + 1).ToArray();
                input.InsertRange(anchors.Length == 0 ? _random.Next(input.Count + 1) : anchors[_random.Next(anchors.Length)], Token());
                break;
            case 1:
                var other = corpus[_random.Next(corpus.Count)];
                var start = _random.Next(other.Length + 1);
                Insert(input, other.AsSpan(start, _random.Next(other.Length - start + 1)).ToArray());
                break;
            case 2:
                input[_random.Next(input.Count)] ^= (byte)(1 << _random.Next(8));
                break;
            case 3:
                input[_random.Next(input.Count)] = EdgeBytes[_random.Next(EdgeBytes.Length)];
                break;
            case 4:
                WriteInteger(input, sizeof(int));
                break;
            case 5:
                WriteInteger(input, sizeof(long));
                break;
            case 6:
                var from = _random.Next(input.Count);
                input.RemoveRange(from, _random.Next(Math.Min(input.Count - from, 64) + 1));
                break;
            case 7:
                var at = _random.Next(input.Count);
                var run = input.GetRange(at, _random.Next(Math.Min(input.Count - at, 64) + 1));
                var copies = 1 + _random.Next(8);
                for (var c = 0; c < copies; c++) input.InsertRange(at, run);
                break;
            default:
                var cut = _random.Next(input.Count);
                input.RemoveRange(cut, input.Count - cut);
                break;
        }
    }

    private void Insert(List<byte> input, byte[] bytes) => input.InsertRange(_random.Next(input.Count + 1), bytes);

    private byte[] Token() => tokens.Count > 0 ? tokens[_random.Next(tokens.Count)] : [EdgeBytes[_random.Next(EdgeBytes.Length)]];

    // An edge value over the bytes at a random place, in either byte order, so both little-endian lengths (version
    // files, archives) and big-endian ones (PNG) meet it.
    private void WriteInteger(List<byte> input, int width)
    {
        if (input.Count < width) return;
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        var value = EdgeIntegers[_random.Next(EdgeIntegers.Length)] + _random.Next(-1, 2);
        if (_random.Next(2) == 0) BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        else BinaryPrimitives.WriteInt64BigEndian(bytes, value << (8 * (sizeof(long) - width)));
        var at = _random.Next(input.Count - width + 1);
        for (var i = 0; i < width; i++) input[at + i] = bytes[i];
    }
}
