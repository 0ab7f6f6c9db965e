/*
 * Checks how version files and the data file are written, read back, rejected when malformed, and
 * used to decide whether a file must be fetched. The tests put small loose files in a temporary
 * folder, build "ver" and "res" from them or write the bytes by hand, then read the result through
 * Versions, VDisk or a raw stream. Versions and FileHashDic are static, so what one call loads or
 * records steers the next, and the order of calls within a test matters. The test framework makes
 * a new instance, and so a new folder, for each test case.
 */
using System.Text;
using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Update;

public sealed class VersionsTests : IDisposable
{
    private readonly KestrelBed _bed = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-versions-").FullName;

    /// <summary>
    /// The preferences open inside this instance's folder before FileHashDic.Init runs, so nothing
    /// recorded by one test is read from another test's prefs.db.
    /// </summary>
    public VersionsTests()
    {
        Preferences.Open(Path.Combine(_folder, "prefs.db"));
        FileHashDic.Init();
    }

    public void Dispose()
    {
        _bed.Dispose();
        // prefs.db lies inside the folder, so it is closed first; on Windows an open file would
        // make the delete fail.
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    private string Write(string name, string content)
    {
        // A name may hold a sub folder, and WriteAllText does not create one. CreateDirectory does
        // nothing when the folder already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(name))!);
        File.WriteAllText(PathOf(name), content);
        return PathOf(name);
    }

    [Fact]
    public void Crc32_texts_are_eight_lower_case_digits_most_significant_first()
    {
        // cbf43926 is the well-known CRC-32 check value for these nine digits. The empty input
        // below gives zero, which shows that leading zeros are kept.
        Assert.Equal("cbf43926", Utility.GetCRC32Hash("123456789"));
        Assert.Equal("00000000", Utility.GetCRC32Hash([]));
    }

    [Fact]
    public void Build_writes_the_data_file_record_first_and_both_files_read_back()
    {
        Write("a.engine3d", new string('a', 10));
        Write("b.engine3d", new string('b', 20));
        Versions.BuildVersions(_folder, ["a.engine3d", "b.engine3d"], 7);

        Assert.Equal(7, Versions.LoadVersion(PathOf("ver")));
        var records = Versions.LoadVersions(PathOf("ver"), update: true);
        Assert.Equal(["res", "a.engine3d", "b.engine3d"], records.Select(r => r.name));
        Assert.Equal(new FileInfo(PathOf("res")).Length, records[0].len);
        Assert.Equal(Utility.GetCRC32HashOfFile(PathOf("res")), records[0].hash);

        var disk = new VDisk();
        Assert.True(disk.Load(PathOf("res")));
        // Offsets count from the start of the file and contents follow the table in list order:
        // "a" starts where the table ends and "b" ten bytes later. Length is 10 + 20 = 30, so it
        // leaves the table out.
        var tableSize = disk.files[0].offset;
        Assert.Equal(tableSize + 10, disk.files[1].offset);
        Assert.Equal(30, disk.Length);
        using var res = File.OpenRead(PathOf("res"));
        res.Seek(disk.files[1].offset, SeekOrigin.Begin);
        Assert.Equal((byte)'b', (byte)res.ReadByte());
    }

    [Fact]
    public void Missing_empty_and_zero_count_version_files()
    {
        Assert.Equal(-1, Versions.LoadVersion(PathOf("none")));
        File.WriteAllBytes(PathOf("empty"), []);
        Assert.Equal(-1, Versions.LoadVersion(PathOf("empty")));
        // Little-endian version 3, then a count of 0: a valid file without records. Unlike
        // LoadVersion, which answers -1, LoadVersions throws when the file is missing.
        File.WriteAllBytes(PathOf("zero"), [3, 0, 0, 0, 0, 0, 0, 0]);
        Assert.Empty(Versions.LoadVersions(PathOf("zero")));
        Assert.Throws<FileNotFoundException>(() => Versions.LoadVersions(PathOf("none")));
    }

    /// <summary>
    /// Layout: four-byte version, four-byte count, then for each record a length-prefixed name, an
    /// eight-byte length and a length-prefixed hash. "cut short" ends before its hash, "huge count"
    /// promises 2147483647 records with no bytes left, and the eight 0xff bytes are a length of -1.
    /// In the last case 1 + long.MaxValue overflows at the second record.
    /// </summary>
    public static TheoryData<string, byte[], string> BadVersionFiles => new()
    {
        { "cut short", [1, 0, 0, 0, 1, 0, 0, 0, 1, (byte)'a', 5, 0, 0, 0, 0, 0, 0, 0], "cut short" },
        { "huge count", [1, 0, 0, 0, 0xff, 0xff, 0xff, 0x7f], "does not fit" },
        { "huge text", [1, 0, 0, 0, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0x7f, 0, 0, 0, 0, 0, 0, 0, 0], "claims" },
        { "climbs out", Record("../../etc/passwd"), "not a relative path" },
        { "absolute", Record("/tmp/x"), "not a relative path" },
        { "negative length", [1, 0, 0, 0, 1, 0, 0, 0, 1, (byte)'a', 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0], "negative length" },
        { "lengths that wrap", Records(("res", 1), ("a", long.MaxValue)), $"the entry lengths add up to more than {long.MaxValue} bytes at 'a'" },
    };

    /// <summary>
    /// Slicing off four bytes drops the version and leaves a table. A single long.MaxValue does not
    /// overflow, so it fails against the 3 bytes present. Four times 2^62 is 2^64, which wraps to
    /// exactly 0 in 64 bits and would match the zero bytes that follow, so the sum itself has to be
    /// checked.
    /// </summary>
    public static TheoryData<string, byte[], string> BadDataFiles => new()
    {
        { "one huge entry", [.. Records(("a", long.MaxValue))[4..], 1, 2, 3], $"the table lists {long.MaxValue} bytes of content but 3 follow it" },
        { "entries past the end", [.. Records(("a", 2), ("b", 2))[4..], 1, 2, 3], "the table lists 4 bytes of content but 3 follow it" },
        { "lengths that wrap", Records(("a", 1L << 62), ("b", 1L << 62), ("c", 1L << 62), ("d", 1L << 62))[4..], "the entry lengths add up to more than" },
    };

    [Theory]
    [MemberData(nameof(BadDataFiles))]
    public void A_bad_data_file_is_a_read_error_naming_the_file(string name, byte[] bytes, string expected)
    {
        var file = PathOf(name.Replace(' ', '-'));
        File.WriteAllBytes(file, bytes);
        var error = Assert.Throws<InvalidDataException>(() => Versions.LoadDisk(file));
        Assert.Contains(file, error.Message);
        Assert.Contains(expected, error.Message);
        // Disk is static, so a rejected table must not be left behind as the current disk.
        Assert.False(Versions.Disk.Exists());
    }

    [Theory]
    [MemberData(nameof(BadVersionFiles))]
    public void A_bad_version_file_is_a_read_error_naming_the_file_and_makes_no_folder(string name, byte[] bytes, string expected)
    {
        var file = PathOf(name.Replace(' ', '-'));
        File.WriteAllBytes(file, bytes);
        var error = Assert.Throws<InvalidDataException>(() => Versions.LoadVersions(file));
        Assert.Contains(file, error.Message);
        Assert.Contains(expected, error.Message);
        // Loading creates folders for entries in sub folders, so this shows that bad input is
        // refused before any folder is made.
        Assert.Empty(Directory.GetDirectories(_folder));
    }

    [Fact]
    public void Entries_in_sub_folders_get_their_folder_made()
    {
        var file = PathOf("ver");
        File.WriteAllBytes(file, Record("ui/common.engine3d"));
        Versions.LoadVersions(file);
        Assert.True(Directory.Exists(PathOf("ui")));
    }

    [Fact]
    public void Is_new_follows_its_rules_in_order()
    {
        var shipped = PathOf("base/ver");
        Directory.CreateDirectory(PathOf("base"));
        WriteVersion(shipped, ("res", 99, "00000000"), ("shipped.engine3d", 5, "ABCDEF01"));
        Versions.LoadVersions(shipped, update: false);

        // Neither the length nor the hash matches the shipped record, and no such file exists, yet
        // the name alone settles it.
        Assert.False(Versions.IsNew(PathOf("res"), 1, "x"));                                // rule 2: the data file
        Assert.False(Versions.IsNew(PathOf("shipped.engine3d"), 5, "abcdef01"));           // rule 2: shipped, case ignored
        Assert.True(Versions.IsNew(PathOf("missing.engine3d"), 5, "abcdef01"));            // rule 4

        var local = Write("local.engine3d", "12345");
        var hash = Utility.GetCRC32HashOfFile(local);
        Assert.False(Versions.IsNew(local, 5, hash));                                      // rule 7: same content
        Assert.True(Versions.IsNew(local, 6, hash));                                       // rule 6: other length
        // The key is the name relative to the folder. The recorded hash wins over the real
        // content, which still matches.
        FileHashDic.Update("local.engine3d", "ffffffff", save: false);
        Assert.True(Versions.IsNew(local, 5, hash));                                       // rule 5: recorded other hash
        FileHashDic.Update("local.engine3d", hash, save: false);
        // Same length, different content: the answer stays false because the recorded hash is
        // believed and the file is not hashed again.
        File.WriteAllText(local, "54321");
        Assert.False(Versions.IsNew(local, 5, hash));                                      // rule 5: recorded same hash

        // This static setting affects later IsNew calls, so it comes after the hash cases. "zzzzz"
        // has the right 5 bytes and the wrong hash.
        Versions.verifyBy = VerifyBy.Size;
        var wrong = Write("wrong.engine3d", "zzzzz");
        Assert.False(Versions.IsNew(wrong, 5, hash));                                      // size only
    }

    [Fact]
    public void A_file_already_in_the_data_file_is_not_new()
    {
        Write("a.engine3d", "aaaa");
        Versions.BuildVersions(_folder, ["a.engine3d"], 1);
        // With the loose file gone, only the data file's entry can answer. Both checks ask for
        // length 4, so the hash alone makes the difference.
        File.Delete(PathOf("a.engine3d"));
        Assert.True(Versions.LoadDisk(PathOf("res")));
        Assert.False(Versions.IsNew(PathOf("a.engine3d"), 4, Utility.GetCRC32Hash("aaaa")));
        Assert.True(Versions.IsNew(PathOf("a.engine3d"), 4, Utility.GetCRC32Hash("bbbb")));
    }

    [Fact]
    public void Rebuilding_the_data_file_keeps_wanted_entries_takes_downloads_and_drops_the_rest()
    {
        Write("keep.engine3d", "old-keep");
        Write("replace.engine3d", "old-replace");
        Write("drop.engine3d", "old-drop");
        Versions.BuildVersions(_folder, ["keep.engine3d", "replace.engine3d", "drop.engine3d"], 1);
        // Without the loose copies, the bytes of "keep" can come only from the old data file.
        foreach (var name in new[] { "keep.engine3d", "replace.engine3d", "drop.engine3d" }) File.Delete(PathOf(name));
        Versions.LoadDisk(PathOf("res"));

        var server = PathOf("server-ver");
        // "drop" is left off this list. The old and new "replace" texts are both 11 bytes long, so
        // only their hashes tell them apart.
        WriteVersion(server, ("res", 1, "00000000"), ("keep.engine3d", 8, Utility.GetCRC32Hash("old-keep")), ("replace.engine3d", 11, Utility.GetCRC32Hash("new-replace")));
        // UpdateDisk receives only the downloads, so the entries to keep come from the list loaded
        // here.
        Versions.LoadVersions(server, update: true);
        Write("replace.engine3d", "new-replace");
        var downloaded = new List<VFile> { new() { name = "replace.engine3d", len = 11, hash = Utility.GetCRC32Hash("new-replace") } };

        Versions.UpdateDisk(PathOf("res"), downloaded);

        var disk = new VDisk();
        disk.Load(PathOf("res"));
        // Downloads are written first, then the kept entries. The loose download is gone
        // afterwards, its content now being in the data file.
        Assert.Equal(["replace.engine3d", "keep.engine3d"], disk.files.Select(f => f.name));
        Assert.Equal("new-replace", ReadEntry(disk, "replace.engine3d"));
        Assert.Equal("old-keep", ReadEntry(disk, "keep.engine3d"));
        Assert.False(File.Exists(PathOf("replace.engine3d")));
        Assert.False(File.Exists(PathOf("keep.engine3d")));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Bundles_load_from_loose_files_or_in_place_from_the_data_file()
    {
        File.WriteAllBytes(PathOf("ui.engine3d"), AssetBundleBuilder.Build([("hello.txt", "你好"u8.ToArray())]));
        Versions.BuildVersions(_folder, ["ui.engine3d"], 1);
        Assert.NotNull(Versions.LoadAssetBundleFromFile(PathOf("ui.engine3d")));
        // The first bundle is unloaded so that the text read below cannot come from it.
        AssetBundle.GetAllLoadedAssetBundles()[0].Unload(true);

        File.Delete(PathOf("ui.engine3d"));
        Versions.LoadDisk(PathOf("res"));
        var bundle = Versions.LoadAssetBundleFromFile(PathOf("ui.engine3d"))!;
        Assert.Equal("你好", bundle.LoadAsset<TextAsset>("hello")!.Text);
        bundle.Unload(true);
    }

    /// <summary>
    /// Reads the bytes straight from the file at the entry's offset, so a wrong offset shows up as
    /// wrong text. ReadExactly throws if the file ends early.
    /// </summary>
    private static string ReadEntry(VDisk disk, string name)
    {
        var entry = disk.GetFile(name)!;
        using var file = File.OpenRead(disk.name);
        file.Seek(entry.offset, SeekOrigin.Begin);
        var bytes = new byte[entry.len];
        file.ReadExactly(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    private static void WriteVersion(string path, params (string Name, long Len, string Hash)[] records)
    {
        using var writer = new BinaryWriter(File.Create(path), Encoding.UTF8);
        writer.Write(1);
        writer.Write(records.Length);
        foreach (var (name, len, hash) in records) new VFile { name = name, len = len, hash = hash }.Serialize(writer);
    }

    private static byte[] Record(string name) => Records((name, 1));

    // A version file: the number 1, then the records. Without its first four bytes it is a data file's table.
    private static byte[] Records(params (string Name, long Len)[] records)
    {
        using var memory = new MemoryStream();
        // Leaving this block flushes the writer, so the array copied below is complete; leaveOpen
        // keeps the stream from being closed with it.
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(1);
            writer.Write(records.Length);
            foreach (var (name, len) in records) new VFile { name = name, len = len, hash = "00000000" }.Serialize(writer);
        }
        return memory.ToArray();
    }
}
