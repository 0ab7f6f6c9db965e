namespace Engine;

/// <summary>One entry of a font's table directory: a four-letter tag and where its bytes lie in the file.</summary>
internal readonly record struct FontTable(uint Tag, uint Checksum, int Offset, int Length);
