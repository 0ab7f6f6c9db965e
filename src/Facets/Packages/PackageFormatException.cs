namespace Facets;

/// <summary>A package description or one of its attributes is not usable; the message names the file, the object and the value.</summary>
public sealed class PackageFormatException(string message) : Exception(message);
