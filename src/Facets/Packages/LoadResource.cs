namespace Facets;

/// <summary>
/// Loads one file of a package for <see cref="UIPackage.AddPackage(string, LoadResource)"/>: the description
/// (".xml", a <see cref="Engine.TextAsset"/>) or a texture (".png", a <see cref="Engine.Texture2D"/> or a
/// <see cref="Engine.TextAsset"/> holding PNG bytes). Returns null when there is no such file.
/// </summary>
public delegate object? LoadResource(string name, string extension, Type type, out DestroyMethod destroyMethod);
