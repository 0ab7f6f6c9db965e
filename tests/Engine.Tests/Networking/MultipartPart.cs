namespace Engine.Tests.Networking;

/// <summary>One part of a multipart/form-data body as a server sees it.</summary>
public sealed record MultipartPart(string Name, string? FileName, string? ContentType, byte[] Data);
