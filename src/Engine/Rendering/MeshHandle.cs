namespace Engine;

/// <summary>A mesh uploaded to one graphics backend.</summary>
public readonly record struct MeshHandle(int Id);
