using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Facts about the device. Host facts are read from the OS on first use and kept; graphics facts are reported by
/// the render backend through <see cref="SetGraphicsDevice"/> (a headless run reports a null device). Thread-safe.
/// </summary>
public static class SystemInfo
{
    /// <summary>Model reported when the firmware does not name one.</summary>
    public const string DefaultDeviceModel = "PC";

    private const string DmiFolder = "/sys/devices/virtual/dmi/id";
    private const string MemoryInfoFile = "/proc/meminfo";
    private const string MemoryTotalField = "MemTotal:";
    private const long BytesPerMegabyte = 1024 * 1024;
    private const long KilobytesPerMegabyte = 1024;

    private static readonly Lazy<string> Model = new(ReadDeviceModel);
    private static readonly Lazy<int> MemoryMegabytes = new(ReadSystemMemoryMegabytes);
    private static readonly Lock IdentifierLock = new();
    private static string? _deviceUniqueIdentifier;
    private static volatile GraphicsDeviceInfo _graphics = GraphicsDeviceInfo.NullDevice;

    /// <summary>Product name of the machine as its firmware reports it ("product (vendor)"), or <see cref="DefaultDeviceModel"/>.</summary>
    public static string DeviceModel => Model.Value;

    /// <summary>The machine's host name.</summary>
    public static string DeviceName => Environment.MachineName;

    /// <summary>Desktop on the desktop platforms, Handheld when the application runs as a mobile platform.</summary>
    public static DeviceType DeviceType => Application.Platform switch
    {
        RuntimePlatform.Android or RuntimePlatform.IPhonePlayer => DeviceType.Handheld,
        _ => DeviceType.Desktop,
    };

    /// <summary>Lower-case hex id, stable for this machine and user across runs.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            lock (IdentifierLock)
                return _deviceUniqueIdentifier ??= DeviceIdentifier.Compute(Application.PersistentDataPath);
        }
    }

    public static int GraphicsDeviceId => _graphics.Id;

    public static string GraphicsDeviceName => _graphics.Name;

    public static string GraphicsDeviceVendor => _graphics.Vendor;

    public static int GraphicsDeviceVendorId => _graphics.VendorId;

    public static string GraphicsDeviceVersion => _graphics.Version;

    /// <summary>Graphics memory in megabytes.</summary>
    public static int GraphicsMemorySize => _graphics.MemorySizeMegabytes;

    /// <summary>Physical memory of the machine in megabytes.</summary>
    public static int SystemMemorySize => MemoryMegabytes.Value;

    /// <summary>Name and version of the operating system.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Called by the render backend once its device is up.</summary>
    public static void SetGraphicsDevice(GraphicsDeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _graphics = device;
    }

    /// <summary>Back to the null graphics device and a recomputed identifier, for tests.</summary>
    internal static void Reset()
    {
        _graphics = GraphicsDeviceInfo.NullDevice;
        lock (IdentifierLock) _deviceUniqueIdentifier = null;
    }

    private static string ReadDeviceModel()
    {
        var product = ReadDmi("product_name");
        if (product is null) return DefaultDeviceModel;
        var vendor = ReadDmi("sys_vendor");
        return vendor is null ? product : $"{product} ({vendor})";
    }

    private static string? ReadDmi(string field)
    {
        var path = Path.Combine(DmiFolder, field);
        if (!File.Exists(path)) return null;
        var value = File.ReadAllText(path).Trim();
        return value.Length > 0 ? value : null;
    }

    private static int ReadSystemMemoryMegabytes()
    {
        if (File.Exists(MemoryInfoFile))
        {
            var line = File.ReadLines(MemoryInfoFile).FirstOrDefault(text => text.StartsWith(MemoryTotalField, StringComparison.Ordinal));
            // The line reads "MemTotal:   24680648 kB".
            var number = line?[MemoryTotalField.Length..].Trim().Split(' ')[0];
            if (long.TryParse(number, out var kilobytes)) return (int)(kilobytes / KilobytesPerMegabyte);
        }
        // Elsewhere the runtime's view of physical memory is the best available figure.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerMegabyte);
    }
}
