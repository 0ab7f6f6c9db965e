namespace Engine;

/// <summary>
/// One glyph as coverage bytes (0 empty, 255 full), rows top to bottom, with its placement in pixels:
/// the offset of its top-left from the pen at the top of the line, and the pen advance (fractional, as the font has it).
/// </summary>
internal sealed record RasterizedGlyph(int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, float Advance);
