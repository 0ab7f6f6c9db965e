namespace Engine;

/// <summary>A failure on the Android side of the bridge: a class, method or field that does not exist, or an error the class raised.</summary>
public sealed class AndroidBridgeException(string message, Exception? inner = null) : Exception(message, inner);
