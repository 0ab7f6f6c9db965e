namespace Sdk.Support;

/// <summary>The contents of a media index file.</summary>
internal sealed record MediaIndexFile(List<MediaIndexEntry> Files);
