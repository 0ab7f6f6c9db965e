namespace Engine;

/// <summary>A render target owned by one graphics backend; meaningful only to the backend that created it.</summary>
public readonly record struct RenderTargetHandle(int Id);
