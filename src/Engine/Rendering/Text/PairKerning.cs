/*
 * Answers kerning queries straight from a copy of the 'GPOS' bytes. The constructor walks features
 * and lookups once and keeps only the offsets of pair subtables; Adjustment then tries these in
 * order, finding the left glyph through coverage and the right one through a pair list or a class
 * matrix. U16 and U32 throw InvalidDataException on a read outside the table, and the constructor
 * and Adjustment turn that into a lasting switch to no kerning.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The pair adjustments of a face's 'GPOS' table under its 'kern' feature (pair positioning by glyph pairs or by
/// classes, extension lookups included): how much the advance of one glyph changes before another, in font units.
/// A face without the table has no kerning; a broken one is said once and then ignored, so its text still shows.
/// </summary>
internal sealed class PairKerning
{
    private const ushort PairLookup = 2;
    private const ushort ExtensionLookup = 9;
    private const ushort XAdvanceFlag = 0x0004;
    private static readonly byte[] KernTag = "kern"u8.ToArray();

    private readonly byte[] _gpos;
    private readonly string _name;
    /// <summary>
    /// Absolute offsets into _gpos, in the order they are tried; extension subtables are already
    /// resolved to the pair subtable they wrap.
    /// </summary>
    private readonly List<int> _subtables = [];
    /// <summary>
    /// Once set, Adjustment returns 0 before reading anything, so subtables collected before a
    /// failure are not used and the warning is not repeated.
    /// </summary>
    private bool _broken;

    public PairKerning(ReadOnlySpan<byte> standaloneFont, string name)
    {
        _name = name;
        _gpos = FontFile.HasTable(standaloneFont, "GPOS", name) ? FontFile.FindTable(standaloneFont, "GPOS", name).ToArray() : [];
        if (_gpos.Length == 0) return;
        try
        {
            FindPairSubtables();
        }
        catch (InvalidDataException e)
        {
            GiveUp(e);
        }
    }

    /// <summary>The change to <paramref name="left"/>'s advance when <paramref name="right"/> follows it (glyph indices), in font units.</summary>
    public int Adjustment(int left, int right)
    {
        if (_broken || _subtables.Count == 0) return 0;
        // Pair sets, coverage and classes are first read here, so damage in them shows up only at
        // a query, not at construction.
        try
        {
            foreach (var subtable in _subtables)
            {
                if (TryAdjust(subtable, left, right, out var adjustment)) return adjustment;
            }
        }
        catch (InvalidDataException e)
        {
            GiveUp(e);
        }
        return 0;
    }

    private void FindPairSubtables()
    {
        int features = U16(6), lookups = U16(8);
        // Several 'kern' records, for different scripts or languages, may name the same lookup.
        // The set drops repeats and yields lookups in ascending index order, the order in which
        // the font lists them.
        var wanted = new SortedSet<int>();
        for (var i = 0; i < U16(features); i++)
        {
            var record = features + 2 + i * 6;
            if (!_gpos.AsSpan(record, 4).SequenceEqual(KernTag)) continue;
            // A feature record is a 4-byte tag and a 16-bit offset counted from the start of the
            // feature list.
            var feature = features + U16(record + 4);
            for (var j = 0; j < U16(feature + 2); j++) wanted.Add(U16(feature + 4 + j * 2));
        }
        foreach (var index in wanted)
        {
            if (index >= U16(lookups)) continue;
            var lookup = lookups + U16(lookups + 2 + index * 2);
            var type = U16(lookup);
            for (var s = 0; s < U16(lookup + 4); s++)
            {
                var subtable = lookup + U16(lookup + 6 + s * 2);
                // An extension subtable holds the real lookup type and a 32-bit offset counted
                // from itself, not from the lookup.
                if (type == ExtensionLookup && U16(subtable + 2) == PairLookup) _subtables.Add(subtable + (int)U32(subtable + 4));
                else if (type == PairLookup) _subtables.Add(subtable);
            }
        }
    }

    // A subtable applies when it covers the first glyph; its answer then stands, even when the pair has no adjustment.
    private bool TryAdjust(int subtable, int left, int right, out int adjustment)
    {
        adjustment = 0;
        var coverage = CoverageIndex(subtable + U16(subtable + 2), left);
        if (coverage < 0) return false;
        int format = U16(subtable), first = U16(subtable + 4), second = U16(subtable + 6);
        // The second glyph's value is not applied, but its size still counts towards the distance
        // between records.
        int firstSize = ValueSize(first), pairSize = firstSize + ValueSize(second);
        if (format == 1)
        {
            // The coverage index selects the pair set, so an index past the set count has no set
            // to read.
            if (coverage >= U16(subtable + 8)) return false;
            var pairSet = subtable + U16(subtable + 10 + coverage * 2);
            int low = 0, high = U16(pairSet) - 1;
            while (low <= high)
            {
                var middle = (low + high) / 2;
                // Records are sorted by second glyph, which the binary search needs. Each is that
                // glyph's 16-bit index plus both values: with only an x advance for the first
                // glyph, 4 bytes.
                var record = pairSet + 2 + middle * (2 + pairSize);
                var glyph = U16(record);
                if (glyph < right) low = middle + 1;
                else if (glyph > right) high = middle - 1;
                else
                {
                    adjustment = XAdvance(record + 2, first);
                    return true;
                }
            }
            return true;
        }
        if (format != 2) return false;
        int firstClass = ClassOf(subtable + U16(subtable + 8), left), secondClass = ClassOf(subtable + U16(subtable + 10), right);
        int firstCount = U16(subtable + 12), secondCount = U16(subtable + 14);
        if (firstClass >= firstCount || secondClass >= secondCount) return true;
        // The matrix is stored row by first class: with 3 second classes, classes 2 and 1 select
        // cell 2 * 3 + 1 = 7, which at 2 bytes a cell lies 14 bytes past the matrix start.
        adjustment = XAdvance(subtable + 16 + (firstClass * secondCount + secondClass) * pairSize, first);
        return true;
    }

    /// <summary>
    /// Returns the glyph's position in the coverage order, or -1 when it is not covered. The list
    /// form is searched by halves and must be sorted.
    /// </summary>
    private int CoverageIndex(int table, int glyph)
    {
        var count = U16(table + 2);
        if (U16(table) == 1)
        {
            int low = 0, high = count - 1;
            while (low <= high)
            {
                var middle = (low + high) / 2;
                var at = U16(table + 4 + middle * 2);
                if (at < glyph) low = middle + 1;
                else if (at > glyph) high = middle - 1;
                else return middle;
            }
            return -1;
        }
        for (var i = 0; i < count; i++)
        {
            var range = table + 4 + i * 6;
            // A range stores the coverage index of its first glyph: for 20 to 29 starting at index
            // 5, glyph 23 gets 8.
            if (glyph >= U16(range) && glyph <= U16(range + 2)) return U16(range + 4) + glyph - U16(range);
        }
        return -1;
    }

    /// <summary>
    /// Glyphs that no entry lists belong to class 0, which has its own row and column in the
    /// matrix, so 0 is a usable result and not a failure.
    /// </summary>
    private int ClassOf(int table, int glyph)
    {
        if (U16(table) == 1)
        {
            int start = U16(table + 2), count = U16(table + 4);
            return glyph >= start && glyph < start + count ? U16(table + 6 + (glyph - start) * 2) : 0;
        }
        for (var i = 0; i < U16(table + 2); i++)
        {
            var range = table + 4 + i * 6;
            if (glyph >= U16(range) && glyph <= U16(range + 2)) return U16(range + 4);
        }
        return 0;
    }

    // A value record holds one 16-bit field per flag set, in flag order.
    private static int ValueSize(int format) => 2 * System.Numerics.BitOperations.PopCount((uint)format & 0xFF);

    /// <summary>
    /// Fields for lower flags come first, so their count gives the position: format 0x0005 has one,
    /// putting the advance at byte 2. The cast to short restores the sign, so 0xFFCE reads as -50.
    /// </summary>
    private int XAdvance(int record, int format) =>
        (format & XAdvanceFlag) == 0 ? 0 : (short)U16(record + 2 * System.Numerics.BitOperations.PopCount((uint)format & (XAdvanceFlag - 1)));

    private void GiveUp(InvalidDataException e)
    {
        _broken = true;
        EngineLog.LogWarning($"{e.Message} Its text is drawn without kerning.");
    }

    /// <summary>
    /// Offsets are sums of values from the font, so both ends are checked, negative results of
    /// wrapped sums included.
    /// </summary>
    private int U16(int at) => at >= 0 && at + 2 <= _gpos.Length
        ? BinaryPrimitives.ReadUInt16BigEndian(_gpos.AsSpan(at))
        : throw new InvalidDataException($"Font \"{_name}\": 'GPOS' is cut short (a read at {at} of {_gpos.Length} bytes).");

    private uint U32(int at) => at >= 0 && at + 4 <= _gpos.Length
        ? BinaryPrimitives.ReadUInt32BigEndian(_gpos.AsSpan(at))
        : throw new InvalidDataException($"Font \"{_name}\": 'GPOS' is cut short (a read at {at} of {_gpos.Length} bytes).");
}
