namespace HotFixCompilation;

/// <summary>One C# source of a hot-fix assembly: the path recorded in its symbols, and its text.</summary>
public sealed record HotFixSource(string Path, string Text);
