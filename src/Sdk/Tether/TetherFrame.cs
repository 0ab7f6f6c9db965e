namespace Sdk.Tether;

/// <summary>One received frame: its kind (checked to be a known one) and its whole body.</summary>
public readonly record struct TetherFrame(TetherPacketKind Kind, byte[] Body);
