using System.Numerics;

namespace Engine;

/// <summary>
/// The light a lit surface receives: one directional light (the direction it shines in, world space, and its colour
/// times its intensity; zero colour when there is none) and an ambient colour, all linear 0..1 per channel.
/// </summary>
public readonly record struct WorldLighting(Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient);
