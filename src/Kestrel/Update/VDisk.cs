using System.Text;

namespace Kestrel.Update;

/// <summary>
/// The data file in memory: a table of entries whose contents lie back to back after the table, so bundles can be read
/// in place from one file. Main thread only.
/// </summary>
public sealed class VDisk
{
    private const int CopyBufferBytes = 4096;

    private readonly byte[] _buffers = new byte[CopyBufferBytes];
    private readonly Dictionary<string, VFile> _data = new(StringComparer.Ordinal);
    private long _len;
    private long _pos;

    /// <summary>Entries in table order.</summary>
    public readonly List<VFile> files = [];

    /// <summary>Path of the data file on disk.</summary>
    public string name = "";

    /// <summary>Sum of the lengths of all entries.</summary>
    public long Length => _len;

    /// <summary>Loads the table of the data file at <paramref name="path"/>; false when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The table is cut short, its lengths do not add up, or its content does not fit the file.</exception>
    public bool Load(string path)
    {
        if (!File.Exists(path)) return false;
        var (records, tableEnd, fileLength) = VersionFileReader.Read(path, reader =>
            (VersionFileReader.ReadRecords(reader, path), reader.BaseStream.Position, reader.BaseStream.Length));
        // The reader made sure the lengths add up without wrapping; the comparison must not wrap either.
        var content = records.Sum(r => r.len);
        if (content > fileLength - tableEnd)
            throw new InvalidDataException($"{path}: the table lists {content} bytes of content but {fileLength - tableEnd} follow it.");
        Clear();
        name = path;
        _pos = tableEnd;
        foreach (var record in records) AddFile(record);
        Reindex();
        return true;
    }

    public bool Exists() => files.Count > 0;

    /// <summary>The entry named like the last path element of <paramref name="path"/>; the hash is not compared.</summary>
    public VFile? GetFile(string path, string? hash = null) => _data.GetValueOrDefault(LastElement(path));

    public void AddFile(VFile file)
    {
        files.Add(file);
        _data[file.name] = file;
    }

    public void AddFile(string path, long len, string hash) => AddFile(new VFile { name = path, len = len, hash = hash, offset = -1 });

    public void Clear()
    {
        _data.Clear();
        files.Clear();
        _len = 0;
    }

    /// <summary>Recomputes each entry's id and offset, and the total length, from the table order.</summary>
    public void Reindex()
    {
        _len = 0;
        for (var i = 0; i < files.Count; i++)
        {
            files[i].id = i;
            files[i].offset = _pos + _len;
            _len += files[i].len;
        }
    }

    /// <summary>Writes the data file: count, table, then each entry's content from the loose file of that name beside it.</summary>
    public void Save()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(name))!;
        WriteReplacing(name, writer =>
        {
            writer.Write(files.Count);
            foreach (var file in files) file.Serialize(writer);
            foreach (var file in files) WriteFile(Path.Combine(folder, file.name), writer);
        });
        _pos = TableSize(files);
        Reindex();
    }

    /// <summary>
    /// Rebuilds the data file at <paramref name="dataPath"/> from <paramref name="newFiles"/> (freshly downloaded loose
    /// files) and the entries of <paramref name="saveFiles"/> still in the old data file, which are extracted first.
    /// The old data file stays whole until the new one is complete.
    /// </summary>
    public void Update(string dataPath, List<VFile> newFiles, List<VFile> saveFiles)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(dataPath))!;
        if (File.Exists(dataPath))
        {
            using var old = File.OpenRead(dataPath);
            foreach (var kept in saveFiles)
            {
                var loose = Path.Combine(folder, kept.name);
                if (File.Exists(loose)) continue;
                old.Seek(kept.offset, SeekOrigin.Begin);
                Directory.CreateDirectory(Path.GetDirectoryName(loose)!);
                WriteReplacing(loose, writer => WriteStream(kept.len, old, writer));
                newFiles.Add(kept);
            }
        }
        name = dataPath;
        Clear();
        foreach (var file in newFiles) AddFile(file);
        Save();
        foreach (var file in newFiles) File.Delete(Path.Combine(folder, file.name));
    }

    /// <summary>Appends the bytes of the file at <paramref name="path"/> to the writer.</summary>
    public void WriteFile(string path, BinaryWriter writer)
    {
        using var input = File.OpenRead(path);
        WriteStream(input.Length, input, writer);
    }

    /// <summary>Copies exactly <paramref name="len"/> bytes from the stream to the writer.</summary>
    public void WriteStream(long len, Stream stream, BinaryWriter writer)
    {
        var left = len;
        while (left > 0)
        {
            var read = stream.Read(_buffers, 0, (int)Math.Min(_buffers.Length, left));
            if (read <= 0) throw new EndOfStreamException($"{left} of {len} bytes were missing while copying into {name}.");
            writer.Write(_buffers, 0, read);
            left -= read;
        }
    }

    /// <summary>Writes through a temporary file and a rename, so an interruption never leaves a torn file in place.</summary>
    internal static void WriteReplacing(string path, Action<BinaryWriter> write)
    {
        var temporary = path + ".tmp";
        using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var writer = new BinaryWriter(output, Encoding.UTF8))
        {
            write(writer);
            writer.Flush();
            output.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private static long TableSize(List<VFile> records)
    {
        using var counter = new MemoryStream();
        using var writer = new BinaryWriter(counter, Encoding.UTF8);
        writer.Write(records.Count);
        foreach (var record in records) record.Serialize(writer);
        writer.Flush();
        return counter.Length;
    }

    private static string LastElement(string path) => path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
}
