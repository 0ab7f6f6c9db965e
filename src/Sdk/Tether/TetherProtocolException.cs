namespace Sdk.Tether;

/// <summary>A peer broke the socket protocol; the message says how, for the log.</summary>
public sealed class TetherProtocolException(string message) : Exception(message);
