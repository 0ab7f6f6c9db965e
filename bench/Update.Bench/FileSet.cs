using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using Kestrel.Update;

namespace Update.Bench;

/// <summary>
/// A set of files nginx serves under /DLC/&lt;name&gt;/, written once by the bench's parent with random content, and
/// listed with each file's CRC-32 text and length in a file its side processes read back.
/// </summary>
internal sealed record FileSet(string Name, int Count, long Length)
{
    public const string ListName = "files.list";

    private const int ChunkBytes = 1 << 20;

    public long TotalBytes => Count * Length;

    public string Label => Count == 1 ? $"one {Size(Length)} file" : $"{Count:N0} x {Size(Length)}";

    public void Write(BenchFolder folder)
    {
        var directory = Directory.CreateDirectory(folder.ContentOf(this)).FullName;
        var lines = new List<string>(Count);
        // One random chunk, its first bytes changed per file, keeps the files distinct without the cost of fresh randomness.
        var chunk = RandomNumberGenerator.GetBytes((int)Math.Min(Length, ChunkBytes));
        for (var i = 0; i < Count; i++)
        {
            var name = FileName(i);
            BinaryPrimitives.WriteInt32LittleEndian(chunk, i);
            using (var file = File.Create(Path.Combine(directory, name)))
            {
                for (long written = 0; written < Length; written += chunk.Length)
                {
                    chunk[^1] = (byte)(written / chunk.Length);
                    file.Write(chunk, 0, (int)Math.Min(chunk.Length, Length - written));
                }
            }
            lines.Add(string.Join('\t', name, Utility.GetCRC32HashOfFile(Path.Combine(directory, name)), Length.ToString(CultureInfo.InvariantCulture)));
        }
        File.WriteAllLines(folder.ListOf(this), lines);
    }

    public IReadOnlyList<(string Name, string Hash, long Length)> ReadList(BenchFolder folder) => ParseList(File.ReadAllText(folder.ListOf(this)));

    public static IReadOnlyList<(string Name, string Hash, long Length)> ParseList(string list) =>
        list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(line => line.Split('\t'))
            .Select(f => (f[0], f[1], long.Parse(f[2], CultureInfo.InvariantCulture))).ToList();

    private string FileName(int index) => string.Create(CultureInfo.InvariantCulture, $"{Name}{index}.engine3d");

    private static string Size(long bytes) => bytes >= 1 << 30 ? $"{bytes >> 30} GiB" : bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes >> 10} KiB";
}
