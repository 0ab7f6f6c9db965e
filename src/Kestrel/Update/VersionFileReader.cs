using System.Text;

namespace Kestrel.Update;

/// <summary>
/// The guarded reading shared by the version file and the data file: texts and counts are checked against what is
/// left of the file before anything is allocated, entry names must stay inside the download folder, and the entry
/// lengths must add up to a length.
/// </summary>
internal static class VersionFileReader
{
    /// <summary>The smallest record: two empty texts and a length.</summary>
    public const int MinimumRecordBytes = 1 + sizeof(long) + 1;

    public static string ReadText(BinaryReader reader, string field)
    {
        var length = reader.Read7BitEncodedInt();
        var left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (length < 0 || length > left)
            throw new InvalidDataException($"The {field} text claims {length} bytes where {left} are left.");
        return Encoding.UTF8.GetString(reader.ReadBytes(length));
    }

    public static int ReadCount(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        var left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (count < 0 || (long)count * MinimumRecordBytes > left)
            throw new InvalidDataException($"The record count {count} does not fit in the {left} bytes that are left.");
        return count;
    }

    public static List<VFile> ReadRecords(BinaryReader reader, string file)
    {
        var count = ReadCount(reader);
        var records = new List<VFile>(count);
        long total = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = new VFile();
            entry.Deserialize(reader);
            CheckName(entry.name, file);
            // Whoever adds the lengths up (the download's total, the data file's offsets) can then do so without wrapping.
            if (entry.len > long.MaxValue - total)
                throw new InvalidDataException($"{file}: the entry lengths add up to more than {long.MaxValue} bytes at '{entry.name}'.");
            total += entry.len;
            records.Add(entry);
        }
        return records;
    }

    /// <summary>Refuses a name that is absolute, climbs out with "..", or is not a plain relative path.</summary>
    public static void CheckName(string name, string file)
    {
        var parts = name.Split('/');
        var plain = name.Length > 0 && !Path.IsPathRooted(name) && name.IndexOfAny(['\\', ':', '\0']) < 0
                    && parts.All(p => p.Length > 0 && p != "." && p != "..");
        if (!plain) throw new InvalidDataException($"{file}: the entry name '{name}' is not a relative path inside the download folder.");
    }

    /// <summary>Opens a file for reading with the read error naming it.</summary>
    public static T Read<T>(string file, Func<BinaryReader, T> read)
    {
        using var stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            return read(reader);
        }
        catch (EndOfStreamException exception)
        {
            throw new InvalidDataException($"{file} is cut short.", exception);
        }
        catch (InvalidDataException exception) when (!exception.Message.StartsWith(file, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{file}: {exception.Message}", exception);
        }
        catch (FormatException exception)
        {
            throw new InvalidDataException($"{file}: {exception.Message}", exception);
        }
    }
}
