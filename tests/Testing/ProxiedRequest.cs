namespace Testing;

/// <summary>One request the <see cref="FaultProxy"/> received: its path, its Range header (or null) and the fault it got.</summary>
public sealed record ProxiedRequest(string Path, string? Range, ProxyFault Fault);
