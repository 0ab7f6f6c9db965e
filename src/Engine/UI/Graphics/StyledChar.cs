namespace Engine.UI;

/// <summary>One character of a text with the colour and size its rich-text tags give it (null: the text's own).</summary>
internal readonly record struct StyledChar(int Codepoint, Color? Color, float? Size);
