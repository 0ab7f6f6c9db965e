namespace Engine;

/// <summary>A texture owned by one graphics backend; meaningful only to the backend that created it.</summary>
public readonly record struct TextureHandle(int Id);
