namespace Server.Receivers;

/// <summary>A body a receiver cannot take; the message names the field and what is wrong with it.</summary>
public sealed class ReceiverFormatException(string message) : Exception(message);
