namespace Engine;

/// <summary>The transform a curve drives, and the renderer whose property block a material curve writes.</summary>
internal readonly record struct CurveTarget(Transform? Transform, Renderer? Renderer);
