/*
 * Serves the round-trip test, which compares the written JSON as one text, so the declaration
 * order of the fields is part of the expected result.
 */
namespace Json.Tests.Fixtures;

/// <summary>A record with one field of every kind the mapper handles.</summary>
public sealed class EveryKind
{
    public string text = "";
    public string? none;
    public bool flag;
    public sbyte int8;
    public byte uint8;
    public short int16;
    public ushort uint16;
    public int int32;
    public uint uint32;
    public long int64;
    public ulong uint64;
    public float single;
    public double real;
    public decimal money;
    public char letter;
    public Shade shade;
    public int? maybe;
    public int[] numbers = [];
    public List<string> names = [];
    public Dictionary<string, int> scores = [];
    public Point point;
    /// <summary>
    /// Null by default, which ends the nesting.
    /// </summary>
    public EveryKind? child;

    /// <summary>
    /// A property, so it is not written and stays 99 after reading.
    /// </summary>
    public int NotAField { get; set; } = 99;
}
