namespace Sdk.Support;

/// <summary>One picture in a folder's media index.</summary>
/// <param name="Name">File name within the folder.</param>
/// <param name="Length">Length in bytes when scanned.</param>
/// <param name="ModifiedUtc">Last write time when scanned.</param>
/// <param name="MimeType">Type found from the file's first bytes (a PNG saved as ".jpg" is listed as PNG).</param>
public sealed record MediaIndexEntry(string Name, long Length, DateTime ModifiedUtc, string MimeType);
