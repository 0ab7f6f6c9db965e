namespace Engine;

/// <summary>The kind of device the player runs on.</summary>
public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}
