namespace Engine;

/// <summary>A bundle file that cannot be read; the message names the bundle and what is wrong with it.</summary>
public sealed class AssetBundleFormatException(string message, Exception? inner = null) : Exception(message, inner);
