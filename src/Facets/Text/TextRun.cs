using Engine;

namespace Facets;

/// <summary>A stretch of text in one colour, optionally a link carrying <see cref="Link"/> as its data text.</summary>
internal readonly record struct TextRun(string Text, Color Color, string? Link);
