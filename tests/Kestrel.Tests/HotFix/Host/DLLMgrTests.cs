/*
 * Tests the file helper that reads, writes and deletes files and turns a built assembly into its
 * encrypted form. Tests work in a temporary folder of their own, so they can check the complete
 * folder contents for leftovers as well as the return values and logged errors.
 */
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host;

public sealed class DLLMgrTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-dllmgr-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_is_read_whole_or_not_at_all()
    {
        using var log = new LogRecorder();
        var path = Path.Combine(_folder, "a.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        var missing = Path.Combine(_folder, "missing.bin");

        Assert.Equal([1, 2, 3], DLLMgr.FileToByte(path));
        Assert.Null(DLLMgr.FileToByte(missing));
        // The predicate counts just the errors that name the missing path.
        Assert.Single(log.Errors, e => e.Contains(missing));
    }

    [Fact]
    public void Writing_creates_or_replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_folder, "out.bytes");

        Assert.True(DLLMgr.ByteToFile([1, 2, 3, 4], path));
        // The second content is shorter than the first, so bytes left from an overwrite in place
        // would show.
        Assert.True(DLLMgr.ByteToFile([9], path));

        Assert.Equal([9], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failed_write_reports_false_and_leaves_the_earlier_file_whole()
    {
        using var log = new LogRecorder();
        var path = Path.Combine(_folder, "kept.bytes");
        File.WriteAllBytes(path, [7, 7]);
        // A folder already has this name, so a file cannot be written there.
        Directory.CreateDirectory(Path.Combine(_folder, "folder.bytes"));

        // The parent folders do not exist, and the write is expected to fail rather than create
        // them.
        Assert.False(DLLMgr.ByteToFile([1], Path.Combine(_folder, "no", "such", "folder.bytes")));
        Assert.False(DLLMgr.ByteToFile([1], Path.Combine(_folder, "folder.bytes")));
        Assert.False(DLLMgr.ByteToFile(null, path));

        Assert.Equal([7, 7], File.ReadAllBytes(path));
        // GetFiles leaves out folders, so folder.bytes is not listed, but a leftover temporary
        // file would be.
        Assert.Equal([path], Directory.GetFiles(_folder));
        // Three writes are refused, yet two errors are expected in the log.
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void Delete_removes_a_file_or_a_folder_with_its_contents()
    {
        var file = Path.Combine(_folder, "f.txt");
        var tree = Path.Combine(_folder, "tree");
        File.WriteAllText(file, "x");
        Directory.CreateDirectory(Path.Combine(tree, "inner"));
        File.WriteAllText(Path.Combine(tree, "inner", "g.txt"), "y");

        DLLMgr.Delete(file);
        DLLMgr.Delete(tree);
        // Deleting a path that does not exist must pass without an exception.
        DLLMgr.Delete(Path.Combine(_folder, "nothing"));

        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void The_build_step_encrypts_the_assembly_under_the_development_key()
    {
        var dll = Path.Combine(_folder, "HotUpdateScripts.dll");
        var bytes = Path.Combine(_folder, "HotUpdateScripts.bytes");
        // The cast wraps at 256, so the values 0 to 255 repeat 16 times.
        byte[] image = [.. Enumerable.Range(0, 4096).Select(i => (byte)i)];
        File.WriteAllBytes(dll, image);

        Assert.True(DLLMgr.MakeBytes(dll, bytes));

        var stored = File.ReadAllBytes(bytes);
        // 4096 is a whole number of 16-byte blocks, so padding adds a full block: 4112 bytes.
        Assert.Equal(image.Length + 16, stored.Length);
        Assert.Equal(image, CryptoHelper.AesDecrypt(stored, BuildSettings.Current.DevelopmentKey));
        // Passes only while AssemblyKey opens what was encrypted under DevelopmentKey.
        using var stream = new KStream(stored, BuildSettings.Current.AssemblyKey);
        var read = new byte[image.Length];
        // ReadExactly throws if the stream ends early, and asks for the 4096 image bytes without
        // the padding.
        stream.ReadExactly(read);
        Assert.Equal(image, read);
    }

    [Fact]
    public void The_build_step_without_an_assembly_reports_its_error_and_writes_nothing()
    {
        using var log = new LogRecorder();
        var bytes = Path.Combine(_folder, "HotUpdateScripts.bytes");

        Assert.False(DLLMgr.MakeBytes(Path.Combine(_folder, "absent.dll"), bytes));

        // Compares the last error, since reading the absent file may log its own first.
        Assert.Equal("<color=#db4259>[Kestrel Error]</color> DLL转Byte[]出错！", log.Errors[^1]);
        Assert.False(File.Exists(bytes));
    }
}
