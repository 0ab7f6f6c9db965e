using Engine;

namespace EngineUi.Bench;

/// <summary>One captured backend call: a filled rectangle, a texture quad (glyphs included) or a clip change.</summary>
public readonly record struct RawCommand(RawCommandKind Kind, TextureHandle Texture, Rect Source, Rect Destination, Color Color);
