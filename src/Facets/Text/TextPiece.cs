using Engine;

namespace Facets;

/// <summary>Laid-out text drawn in one call: its box in the field's coordinates, colour and link.</summary>
internal readonly record struct TextPiece(string Text, Rect Box, Color Color, string? Link);
