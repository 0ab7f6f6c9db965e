namespace Engine;

/// <summary>A face's line metrics from its 'hhea' table, in font units (descender is negative).</summary>
internal readonly record struct VerticalMetrics(int Ascender, int Descender, int LineGap);
