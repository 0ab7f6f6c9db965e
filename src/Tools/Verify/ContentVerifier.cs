using Kestrel.Update;
using Tools.Console;

namespace Tools.Verify;

/// <summary>Checks a server folder against its version file: every listed file present, of the listed length and CRC-32.</summary>
internal static class ContentVerifier
{
    /// <summary>The problems found, one line each; empty when the folder is sound.</summary>
    public static List<string> Verify(string folder, TextWriter output)
    {
        var versionFile = Path.Combine(folder, Versions.Filename);
        if (!File.Exists(versionFile)) return [$"{versionFile} does not exist."];
        var problems = new List<string>();
        List<VFile> records;
        try
        {
            records = Versions.ReadVersionFile(versionFile).Records;
        }
        catch (InvalidDataException exception)
        {
            return [exception.Message];
        }
        var progress = new ProgressBar(output, "verify", records.Count);
        foreach (var record in records)
        {
            var file = Path.Combine(folder, record.name);
            if (!File.Exists(file)) problems.Add($"{record.name}: missing");
            else if (new FileInfo(file).Length != record.len) problems.Add($"{record.name}: {new FileInfo(file).Length} bytes, the version file says {record.len}");
            else if (!string.Equals(Utility.GetCRC32HashOfFile(file), record.hash, StringComparison.OrdinalIgnoreCase))
                problems.Add($"{record.name}: CRC-32 {Utility.GetCRC32HashOfFile(file)}, the version file says {record.hash}");
            progress.Step(record.name);
        }
        return problems;
    }
}
