namespace Engine;

/// <summary>
/// Facts of the graphics device, reported by the render backend once the device is up.
/// Ids are the PCI device and vendor ids (0 when unknown); memory is in megabytes.
/// </summary>
public sealed record GraphicsDeviceInfo(int Id, string Name, string Vendor, int VendorId, string Version, int MemorySizeMegabytes)
{
    /// <summary>What a headless run reports: no device.</summary>
    public static GraphicsDeviceInfo NullDevice { get; } = new(0, "Null Device", "Null", 0, "NULL 1.0", 0);
}
