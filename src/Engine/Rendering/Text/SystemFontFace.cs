namespace Engine;

/// <summary>A face of an installed font file as fontconfig reports it; <paramref name="Index"/> selects the face inside a collection.</summary>
internal sealed record SystemFontFace(string Path, int Index, string Family);
