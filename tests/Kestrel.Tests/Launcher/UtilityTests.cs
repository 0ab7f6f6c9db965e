/*
 * Checks that Utility.Save creates missing folders, replaces an existing file completely and
 * cleans up after a failed write.
 */
using System.Text;
using Kestrel.Launcher;

namespace Kestrel.Tests.Launcher;

public sealed class UtilityTests
{
    [Fact]
    public void Save_creates_the_folder_and_replaces_the_file_in_utf8_without_a_mark()
    {
        using var bed = new LauncherBed();
        var folder = Path.Combine(bed.Folder, "a", "b") + Path.DirectorySeparatorChar;

        // The first text is the longer one, so any rest of it would show up in the byte
        // comparison.
        Utility.Save(folder, "note.txt", "old text that is longer");
        Utility.Save(folder, "note.txt", "新的");

        var bytes = File.ReadAllBytes(folder + "note.txt");
        Assert.Equal(Encoding.UTF8.GetBytes("新的"), bytes);
        Assert.Equal(["note.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Save_reports_a_failed_write_and_leaves_no_temporary_file()
    {
        using var bed = new LauncherBed();
        var folder = bed.Folder + Path.DirectorySeparatorChar;
        // A directory that already has the file's name makes the write fail.
        Directory.CreateDirectory(folder + "taken");

        var error = Record.Exception(() => Utility.Save(folder, "taken", "text"));

        // Which of the two exceptions comes depends on the platform.
        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");

        Assert.False(File.Exists(folder + "taken.tmp"));
        Assert.True(Directory.Exists(folder + "taken"));
    }
}
