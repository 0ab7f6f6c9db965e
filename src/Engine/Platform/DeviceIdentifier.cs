using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// A stable identifier of this machine and user: the hex SHA-1 of the OS machine id and the user name.
/// Without a machine id (Windows, macOS, minimal containers) a random id is generated once and kept in the
/// persistent data folder.
/// </summary>
internal static class DeviceIdentifier
{
    public const string StoredIdFileName = "device-id";

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public static string Compute(string persistentDataPath) =>
        FromMachineId(ReadMachineId() ?? StoredId(persistentDataPath), Environment.UserName);

    // SHA-1 only spreads the machine id into the id's format; the id is not a secret.
#pragma warning disable CA5350
    public static string FromMachineId(string machineId, string userName) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(machineId + "\n" + userName)));
#pragma warning restore CA5350

    private static string? ReadMachineId()
    {
        foreach (var file in MachineIdFiles)
        {
            if (!File.Exists(file)) continue;
            var id = File.ReadAllText(file).Trim();
            if (id.Length > 0) return id;
        }
        return null;
    }

    internal static string StoredId(string persistentDataPath)
    {
        var path = Path.Combine(persistentDataPath, StoredIdFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length > 0) return stored;
        }
        Directory.CreateDirectory(persistentDataPath);
        var id = Guid.NewGuid().ToString("N");
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, id);
        File.Move(temporary, path, overwrite: true);
        return id;
    }
}
