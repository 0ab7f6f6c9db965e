namespace HotFixCompilation;

/// <summary>A compiled hot-fix assembly: the image and its portable-PDB symbols.</summary>
public sealed record HotFixImage(byte[] Assembly, byte[] Symbols);
