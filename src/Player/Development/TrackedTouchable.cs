using System.Numerics;

namespace Player.Development;

/// <summary>What the touchable report remembers of one object: its desktop bounds (left, top, width, height), how many
/// frames in a row they stayed the same, and whether they have been logged.</summary>
internal readonly record struct TrackedTouchable(Vector4 Bounds, int StillFrames, bool Reported);
