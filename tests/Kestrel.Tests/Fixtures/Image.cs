using Engine;

namespace Kestrel.Tests.Fixtures;

/// <summary>A host component that bound hot-fix fields refer to by type.</summary>
public sealed class Image : Component;
