/*
 * Checks the device facts: a stable identifier, the fallback id kept on disk, the graphics device
 * and values read from the host. SystemInfo holds static state and the identifier test also sets
 * Application options, so Dispose resets both after each test.
 */
namespace Engine.Tests.Platform;

public sealed class SystemInfoTests : IDisposable
{
    public void Dispose()
    {
        SystemInfo.Reset();
        Application.Reset();
    }

    [Fact]
    public void Device_identifier_is_hex_sha1_and_stable_across_reads()
    {
        using var folder = new TemporaryFolder();
        Application.Initialize(new ApplicationOptions { PersistentDataPath = folder.Path });

        var first = SystemInfo.DeviceUniqueIdentifier;
        // Reset between the two reads makes the second one work the identifier out afresh, so
        // equality shows more than a remembered value.
        SystemInfo.Reset();

        // SHA-1 gives 20 bytes, hence 40 lower-case hex digits.
        Assert.Matches("^[0-9a-f]{40}$", first);
        Assert.Equal(first, SystemInfo.DeviceUniqueIdentifier);
        // The user name is part of the input: two users on one machine get different identifiers.
        Assert.NotEqual(DeviceIdentifier.FromMachineId("machine", "ada"), DeviceIdentifier.FromMachineId("machine", "bob"));
    }

    [Fact]
    public void Without_a_machine_id_a_generated_id_is_kept_in_the_data_folder()
    {
        using var folder = new TemporaryFolder();

        var first = DeviceIdentifier.StoredId(folder.Path);

        Assert.True(File.Exists(folder.File(DeviceIdentifier.StoredIdFileName)));
        // The id is generated, so an equal second result must have come from the stored file.
        Assert.Equal(first, DeviceIdentifier.StoredId(folder.Path));
    }

    [Fact]
    public void Graphics_facts_are_a_null_device_until_the_backend_reports_one()
    {
        // Holds only while no device has been set, which the Reset in Dispose ensures between
        // tests of this class.
        Assert.Equal("Null Device", SystemInfo.GraphicsDeviceName);
        Assert.Equal(0, SystemInfo.GraphicsMemorySize);

        SystemInfo.SetGraphicsDevice(new GraphicsDeviceInfo(0x1f82, "GeForce GTX 1650", "NVIDIA", 0x10de, "OpenGL 3.3", 4096));

        Assert.Equal((0x1f82, "GeForce GTX 1650", "NVIDIA", 0x10de, "OpenGL 3.3", 4096),
            (SystemInfo.GraphicsDeviceId, SystemInfo.GraphicsDeviceName, SystemInfo.GraphicsDeviceVendor,
                SystemInfo.GraphicsDeviceVendorId, SystemInfo.GraphicsDeviceVersion, SystemInfo.GraphicsMemorySize));
    }

    [Fact]
    public void Host_facts_come_from_the_machine()
    {
        Assert.True(SystemInfo.SystemMemorySize > 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.DeviceModel));
        Assert.Equal(Environment.MachineName, SystemInfo.DeviceName);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.OperatingSystem));
    }
}
