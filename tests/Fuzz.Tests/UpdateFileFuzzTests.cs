using Fuzz.Tests.Harness;
using Kestrel.Update;

namespace Fuzz.Tests;

/// <summary>The version file and the data file: a read error or a table whose every range lies in the file.</summary>
public sealed class UpdateFileFuzzTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-fuzz-update-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Version_files_are_read_or_refused_as_read_errors() => FuzzLoop.Run("version-files", bytes =>
    {
        var file = Place(bytes);
        try
        {
            var (_, records) = Versions.ReadVersionFile(file);
            // The download adds the lengths up; they must add up.
            _ = checked(records.Sum(r => r.len));
        }
        catch (InvalidDataException)
        {
        }
    });

    [Fact]
    public void Data_files_are_read_or_refused_as_read_errors() => FuzzLoop.Run("data-files", bytes =>
    {
        var file = Place(bytes);
        var disk = new VDisk();
        try
        {
            disk.Load(file);
        }
        catch (InvalidDataException)
        {
            return;
        }
        foreach (var entry in disk.files)
            if (entry.offset < 0 || entry.len > bytes.Length - entry.offset)
                throw new InvalidOperationException($"Entry {entry} at {entry.offset} lies outside the {bytes.Length} bytes of the file.");
    });

    private string Place(byte[] bytes)
    {
        var file = Path.Combine(_folder, "input");
        File.WriteAllBytes(file, bytes);
        return file;
    }
}
