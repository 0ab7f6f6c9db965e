/*
 * Turns one face of a font file into a standalone file and looks up tables in such files.
 * ExtractFace locates the face's directory and rebuilds the file around it with the tables packed
 * in directory order. The other public methods expect a standalone file, whose directory starts at
 * offset 0. All of them go through ReadDirectory, which checks version, table bounds and required
 * tables, so later slices rely on its checks. Nothing is cached; each call parses the directory
 * again.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads the table directory of TrueType and OpenType files and collections (.ttc). Raylib reads a font from offset 0
/// only, so a face of a collection is copied out into a standalone font first. Every offset is checked against the file.
/// </summary>
internal static class FontFile
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeCffTag = 0x4F54544F; // 'OTTO'
    private const uint AppleTrueTypeTag = 0x74727565; // 'true'
    private const uint HheaTag = 0x68686561; // 'hhea'
    private const int OffsetTableSize = 12;
    private const int TableRecordSize = 16;
    private const int CollectionFirstOffsetPosition = 12;
    private const int MaxTables = 512;
    private const int TableAlignment = 4;
    /// <summary>
    /// Ten bytes reach just past the last value ReadVerticalMetrics reads, the 16-bit one at byte
    /// 8.
    /// </summary>
    private const int HheaMinLength = 10;
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>The face at <paramref name="faceIndex"/> as a standalone font file; throws <see cref="InvalidDataException"/> naming <paramref name="sourceName"/>.</summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> file, int faceIndex, string sourceName)
    {
        var directoryOffset = FaceDirectoryOffset(file, faceIndex, sourceName);
        var tables = ReadDirectory(file, directoryOffset, sourceName);

        // Tables of 5, 8, 54 and 36 bytes give 12 + 64 for header and records, then 8 + 8 + 56 +
        // 36 for data: 184 bytes, with the first table at 76.
        var size = OffsetTableSize + TableRecordSize * tables.Length;
        foreach (var table in tables) size += Align(table.Length);
        var output = new byte[size];

        var sfntVersion = BinaryPrimitives.ReadUInt32BigEndian(file[directoryOffset..]);
        WriteOffsetTable(output, sfntVersion, tables.Length);
        var dataOffset = OffsetTableSize + TableRecordSize * tables.Length;
        for (var i = 0; i < tables.Length; i++)
        {
            var table = tables[i];
            var record = output.AsSpan(OffsetTableSize + TableRecordSize * i, TableRecordSize);
            BinaryPrimitives.WriteUInt32BigEndian(record, table.Tag);
            // The checksum stays valid because the table's bytes are copied unchanged.
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], table.Checksum);
            // Offsets must be rewritten: the source's count from the start of its whole file,
            // these from the start of the output.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)dataOffset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)table.Length);
            file.Slice(table.Offset, table.Length).CopyTo(output.AsSpan(dataOffset));
            // Must advance by the same rounding as the size sum above; the gap bytes keep the new
            // array's zeros.
            dataOffset += Align(table.Length);
        }
        return output;
    }

    /// <summary>The line metrics of a standalone font file.</summary>
    public static VerticalMetrics ReadVerticalMetrics(ReadOnlySpan<byte> font, string sourceName)
    {
        // First cannot come up empty, since ReadDirectory rejects a font without 'hhea'.
        var hhea = ReadDirectory(font, 0, sourceName).First(t => t.Tag == HheaTag);
        if (hhea.Length < HheaMinLength) throw new InvalidDataException($"Font \"{sourceName}\": table 'hhea' is too short ({hhea.Length} bytes).");
        var table = font.Slice(hhea.Offset, hhea.Length);
        var metrics = new VerticalMetrics(
            BinaryPrimitives.ReadInt16BigEndian(table[4..]),
            BinaryPrimitives.ReadInt16BigEndian(table[6..]),
            BinaryPrimitives.ReadInt16BigEndian(table[8..]));
        // The descender is normally negative, so subtracting adds it: 800 - (-200) gives a height
        // of 1000. Zero or less is rejected.
        if (metrics.Ascender - metrics.Descender <= 0)
        {
            throw new InvalidDataException($"Font \"{sourceName}\": 'hhea' ascender {metrics.Ascender} and descender {metrics.Descender} give no line height.");
        }
        return metrics;
    }

    /// <summary>True when a standalone font file has table <paramref name="tag"/>.</summary>
    public static bool HasTable(ReadOnlySpan<byte> font, string tag, string sourceName)
    {
        // The comparison is case-sensitive over exactly four characters, so a shorter tag needs
        // its trailing spaces, as in "cvt ".
        foreach (var table in ReadDirectory(font, 0, sourceName))
        {
            if (TagText(table.Tag) == tag) return true;
        }
        return false;
    }

    /// <summary>The bytes of table <paramref name="tag"/> (such as "cmap") of a standalone font file.</summary>
    public static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag, string sourceName)
    {
        foreach (var table in ReadDirectory(font, 0, sourceName))
        {
            // This is a view into the caller's font data, not a copy; a table of length zero
            // yields an empty span rather than an exception.
            if (TagText(table.Tag) == tag) return font.Slice(table.Offset, table.Length);
        }
        throw new InvalidDataException($"Font \"{sourceName}\" lacks the '{tag}' table.");
    }

    private static int FaceDirectoryOffset(ReadOnlySpan<byte> file, int faceIndex, string sourceName)
    {
        // Twelve bytes also cover the collection's face count, read at byte 8 below.
        if (file.Length < OffsetTableSize) throw new InvalidDataException($"Font \"{sourceName}\" is too short ({file.Length} bytes) to be a font.");
        if (BinaryPrimitives.ReadUInt32BigEndian(file) != CollectionTag)
        {
            if (faceIndex != 0) throw new InvalidDataException($"Font \"{sourceName}\" holds one face; face {faceIndex} does not exist.");
            return 0;
        }
        var faceCount = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (faceIndex < 0 || faceIndex >= faceCount) throw new InvalidDataException($"Font collection \"{sourceName}\" has {faceCount} faces; face {faceIndex} does not exist.");
        // Each entry is a 4-byte offset: face 2 has its entry at 12 + 8 = 20, so the file needs at
        // least 24 bytes.
        var position = CollectionFirstOffsetPosition + 4 * faceIndex;
        if (position + 4 > file.Length) throw new InvalidDataException($"Font collection \"{sourceName}\": face table ends past the end of the file.");
        var offset = BinaryPrimitives.ReadUInt32BigEndian(file[position..]);
        // The length check at the top keeps the right side from going negative, and an offset that
        // passes fits the int cast.
        if (offset > file.Length - OffsetTableSize) throw new InvalidDataException($"Font collection \"{sourceName}\": face {faceIndex} starts at {offset}, past the end of the file.");
        return (int)offset;
    }

    /// <summary>
    /// Table offsets in the records count from the start of the file, not from the directory, so
    /// they are used without adding offset.
    /// </summary>
    private static FontTable[] ReadDirectory(ReadOnlySpan<byte> file, int offset, string sourceName)
    {
        if (offset + OffsetTableSize > file.Length) throw new InvalidDataException($"Font \"{sourceName}\" is too short to hold a table directory.");
        var version = BinaryPrimitives.ReadUInt32BigEndian(file[offset..]);
        if (version != TrueTypeVersion && version != OpenTypeCffTag && version != AppleTrueTypeTag)
        {
            throw new InvalidDataException($"Font \"{sourceName}\": unknown font version 0x{version:X8}.");
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[(offset + 4)..]);
        if (count == 0 || count > MaxTables) throw new InvalidDataException($"Font \"{sourceName}\": table count {count} is outside 1..{MaxTables}.");
        if (offset + OffsetTableSize + (long)count * TableRecordSize > file.Length) throw new InvalidDataException($"Font \"{sourceName}\": table directory ends past the end of the file.");

        var tables = new FontTable[count];
        for (var i = 0; i < count; i++)
        {
            var record = file[(offset + OffsetTableSize + TableRecordSize * i)..];
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Summed in 64 bits because two 32-bit values can wrap: 0xFFFFFFF0 + 0x20 would become
            // 0x10 and pass. Once this holds, both values fit the int casts below.
            if ((ulong)tableOffset + length > (ulong)file.Length)
            {
                throw new InvalidDataException($"Font \"{sourceName}\": table '{TagText(tag)}' ({tableOffset}+{length}) ends past the end of the file ({file.Length} bytes).");
            }
            tables[i] = new FontTable(tag, BinaryPrimitives.ReadUInt32BigEndian(record[4..]), (int)tableOffset, (int)length);
        }
        foreach (var required in RequiredTables)
        {
            if (!tables.Any(t => TagText(t.Tag) == required)) throw new InvalidDataException($"Font \"{sourceName}\" lacks the '{required}' table.");
        }
        return tables;
    }

    /// <summary>
    /// For 10 tables the largest power of two is 8, giving entrySelector 3, searchRange 128 and
    /// rangeShift 160 - 128 = 32. The count must not be zero, which ReadDirectory ensures; its
    /// upper limit keeps these values within 16 bits.
    /// </summary>
    private static void WriteOffsetTable(Span<byte> output, uint sfntVersion, int tableCount)
    {
        // searchRange, entrySelector and rangeShift follow from the largest power of two not above the count.
        var entrySelector = (ushort)Math.ILogB(tableCount);
        var searchRange = (ushort)((1 << entrySelector) * TableRecordSize);
        BinaryPrimitives.WriteUInt32BigEndian(output, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(output[4..], (ushort)tableCount);
        BinaryPrimitives.WriteUInt16BigEndian(output[6..], searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(output[8..], entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(output[10..], (ushort)(tableCount * TableRecordSize - searchRange));
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, while 8 and 0 stay as they are.
    /// </summary>
    private static int Align(int length) => (length + TableAlignment - 1) / TableAlignment * TableAlignment;

    /// <summary>
    /// Takes the highest byte first, so 0x68686561 reads "hhea". Each byte maps straight to one
    /// character, so even a malformed tag can be shown in an error message.
    /// </summary>
    private static string TagText(uint tag) =>
        string.Create(4, tag, (chars, t) =>
        {
            for (var i = 0; i < 4; i++) chars[i] = (char)((t >> (24 - 8 * i)) & 0xFF);
        });
}
