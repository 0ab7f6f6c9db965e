namespace Kestrel.Update;

/// <summary>A finished temporary file as its writer measured it: length in bytes, and its CRC-32 text when asked for.</summary>
internal readonly record struct WrittenFile(long Length, string? Hash);
