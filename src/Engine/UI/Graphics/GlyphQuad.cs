namespace Engine.UI;

/// <summary>One glyph of laid-out text: where it lies in its atlas page and where it goes, relative to the text rectangle's top-left (pixels, y down).</summary>
internal readonly record struct GlyphQuad(GlyphAtlas Atlas, int Page, Rect Source, Rect Destination, Color? Color);
