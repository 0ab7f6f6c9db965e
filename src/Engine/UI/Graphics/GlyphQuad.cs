namespace Engine.UI;

/// <summary>
/// One glyph of laid-out text: its atlas page texture, where it lies there and where it goes, relative to the text
/// rectangle's top-left (pixels, y down). A page that grows replaces its texture, so a quad whose texture is disposed
/// is stale and its text is laid out again.
/// </summary>
internal readonly record struct GlyphQuad(Texture2D Page, Rect Source, Rect Destination, Color? Color);
