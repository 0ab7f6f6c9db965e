/*
 * Maps a codepoint to a glyph index through 'cmap', then the index to an advance through 'hmtx'.
 * The constructor copies both tables, checks the advance count from 'hhea' and settles on one
 * Unicode subtable, throwing InvalidDataException when the font can't serve. Lookups rely on those
 * checks and don't repeat them, so a new read needs its own bound. Nothing changes after
 * construction, and a codepoint the face lacks ends as glyph 0, not as an error.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A face's pen advances in font units, read from its 'cmap' and 'hmtx' tables, so text is spaced by the font's own
/// fractional advances rather than the whole pixels the rasteriser rounds them to. Every offset is checked.
/// </summary>
internal sealed class HorizontalMetrics
{
    private const int HheaMetricCountOffset = 34;
    /// <summary>
    /// An entry is a 16-bit advance followed by a 16-bit side bearing; only the advance is read.
    /// </summary>
    private const int LongMetricSize = 4;
    private const ushort SegmentedFormat = 4;
    private const ushort GroupedFormat = 12;
    private const int GroupSize = 12;

    private readonly byte[] _cmap;
    private readonly byte[] _hmtx;
    private readonly int _metricCount;
    /// <summary>
    /// Byte offset of the chosen subtable inside _cmap; the lookups slice from here, so their own
    /// offsets count from the subtable's start.
    /// </summary>
    private readonly int _subtable;
    private readonly ushort _format;
    private readonly string _name;

    public HorizontalMetrics(ReadOnlySpan<byte> standaloneFont, string name)
    {
        _name = name;
        _cmap = FontFile.FindTable(standaloneFont, "cmap", name).ToArray();
        _hmtx = FontFile.FindTable(standaloneFont, "hmtx", name).ToArray();
        var hhea = FontFile.FindTable(standaloneFont, "hhea", name);
        if (hhea.Length < HheaMetricCountOffset + 2) throw Broken($"table 'hhea' is too short ({hhea.Length} bytes)");
        _metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[HheaMetricCountOffset..]);
        // Zero is refused because Advance clamps to the last entry, which must exist; the size
        // check lets it read any clamped entry.
        if (_metricCount == 0 || _metricCount * LongMetricSize > _hmtx.Length)
        {
            throw Broken($"'hmtx' ({_hmtx.Length} bytes) does not hold the {_metricCount} advances 'hhea' counts");
        }
        (_subtable, _format) = FindUnicodeSubtable();
    }

    /// <summary>The advance of <paramref name="codepoint"/>'s glyph (the missing-glyph box when the face lacks it), in font units.</summary>
    public int Advance(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        // Glyphs past the counted entries share the last advance, as in monospaced faces: with 3
        // entries, glyph 7 uses entry 2, at byte 8.
        var metric = Math.Min(glyph, _metricCount - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(_hmtx.AsSpan(metric * LongMetricSize));
    }

    /// <summary>The glyph index of <paramref name="codepoint"/>; 0, the missing glyph, when the face lacks it.</summary>
    public int GlyphIndex(int codepoint) => _format == GroupedFormat ? GroupedGlyph(codepoint) : SegmentedGlyph(codepoint);

    // Full-range Unicode (format 12) is preferred; the basic plane's segments (format 4) do otherwise.
    private (int Offset, ushort Format) FindUnicodeSubtable()
    {
        var cmap = _cmap.AsSpan();
        if (cmap.Length < 4) throw Broken("table 'cmap' is too short");
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + count * 8 > cmap.Length) throw Broken("the 'cmap' encoding records end past the table");
        (int Offset, ushort Format)? best = null;
        for (var i = 0; i < count; i++)
        {
            var record = cmap[(4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record), encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var isUnicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            // Skips records whose two format bytes would lie outside the table; this also keeps
            // the offset small enough for the int casts below.
            if (!isUnicode || offset > cmap.Length - 2) continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            // Format 12 wins at once, even after a format 4 was found; of several format 4
            // subtables the first is kept. A chosen subtable that fails its check throws instead
            // of falling back to another.
            if (format == GroupedFormat) return CheckGrouped((int)offset);
            if (format == SegmentedFormat) best ??= CheckSegmented((int)offset);
        }
        return best ?? throw Broken("'cmap' has no Unicode subtable of format 4 or 12");
    }

    private (int, ushort) CheckGrouped(int offset)
    {
        if (offset + 16 > _cmap.Length) throw Broken("the 'cmap' format 12 header ends past the table");
        var groups = BinaryPrimitives.ReadUInt32BigEndian(_cmap.AsSpan(offset + 12));
        // Dividing the room left, rather than multiplying the count, avoids overflow with a huge
        // count: 40 bytes after the header allow 3 groups.
        if (groups > (uint)(_cmap.Length - offset - 16) / GroupSize) throw Broken($"the 'cmap' format 12 subtable's {groups} groups end past the table");
        return (offset, GroupedFormat);
    }

    private (int, ushort) CheckSegmented(int offset)
    {
        if (offset + 14 > _cmap.Length) throw Broken("the 'cmap' format 4 header ends past the table");
        var segments = BinaryPrimitives.ReadUInt16BigEndian(_cmap.AsSpan(offset + 6)) / 2;
        // The header stores twice the segment count. Each segment has four 16-bit values, and 2
        // padding bytes follow the end codes, hence 16 + 8 per segment. The glyph index array
        // behind them is not covered here.
        if (offset + 16 + segments * 8 > _cmap.Length) throw Broken($"the 'cmap' format 4 subtable's {segments} segments end past the table");
        return (offset, SegmentedFormat);
    }

    /// <summary>
    /// Binary search, so groups must be sorted and must not overlap. A group starting at U+4E00
    /// with glyph 100 gives U+4E05 glyph 105; with no groups the loop is skipped.
    /// </summary>
    private int GroupedGlyph(int codepoint)
    {
        var table = _cmap.AsSpan(_subtable);
        int low = 0, high = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]) - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var group = table[(16 + middle * GroupSize)..];
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            if ((uint)codepoint < start) high = middle - 1;
            else if ((uint)codepoint > end) low = middle + 1;
            else return (int)(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codepoint - start));
        }
        return 0;
    }

    private int SegmentedGlyph(int codepoint)
    {
        // Format 4 stores 16-bit codes, so anything beyond the basic plane is missing.
        if (codepoint > ushort.MaxValue) return 0;
        var table = _cmap.AsSpan(_subtable);
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        // Four parallel arrays, with the padding after the first: for 2 segments they start at 14,
        // 20, 24 and 28.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            // End codes ascend, so the first segment ending at or after the codepoint is the only
            // candidate; if it starts later, the codepoint falls in a gap.
            if (BinaryPrimitives.ReadUInt16BigEndian(table[(ends + s * 2)..]) < codepoint) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + s * 2)..]);
            if (codepoint < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsets + s * 2)..]);
            // Deltas wrap modulo 65536: codepoint 65 with delta -36 gives glyph 29.
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            // The range offset counts from its own place in the table to the segment's slice of glyph indices.
            var at = rangeOffsets + s * 2 + rangeOffset + (codepoint - start) * 2;
            // This position comes from the font's data and was not checked at construction.
            if (at + 2 > table.Length) return 0;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
            // A stored 0 means missing and must stay 0; adding the delta would turn it into some
            // other glyph.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private InvalidDataException Broken(string problem) => new($"Font \"{_name}\": {problem}.");
}
