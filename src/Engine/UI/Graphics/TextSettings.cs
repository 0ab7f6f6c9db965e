namespace Engine.UI;

/// <summary>What a text layout depends on besides the characters: sizes in canvas units, and the canvas scale to screen pixels.</summary>
internal readonly record struct TextSettings(
    Font Font,
    float FontSize,
    float Scale,
    float Width,
    float Height,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing);
