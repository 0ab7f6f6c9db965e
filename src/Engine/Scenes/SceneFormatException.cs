namespace Engine;

/// <summary>A scene file that cannot be read; the message names the scene, the place and the value.</summary>
public sealed class SceneFormatException(string message, Exception? inner = null) : Exception(message, inner);
