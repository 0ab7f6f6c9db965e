using Engine;

namespace Kestrel.Tests.Fixtures;

/// <summary>A host component whose type name contains <see cref="Image"/>'s.</summary>
public sealed class RawImage : Component;
