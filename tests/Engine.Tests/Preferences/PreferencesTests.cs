/*
 * Checks the preferences store: typed values, batches, prefixes, deletion, threads and what is
 * left on disk after a crash or in a damaged file. Preferences is static with one open database at
 * a time, so the constructor opens one in a fresh temporary folder and Dispose closes it. Tests
 * about lasting values close and open the store between writing and reading, often through Reopen,
 * so that the answer comes from the file.
 */
using Engine.Tests.Platform;

namespace Engine.Tests.Preferences;

using Preferences = Engine.Preferences;

public sealed class PreferencesTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly string _databasePath;

    public PreferencesTests()
    {
        _databasePath = _folder.File(Preferences.FileName);
        Preferences.Open(_databasePath);
    }

    public void Dispose()
    {
        // The store must be closed before its folder is deleted, since an open file can block
        // deletion on Windows. Application is reset because one test points its data path into
        // this folder.
        Preferences.Close();
        Application.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_reopen()
    {
        Preferences.SetInt("fps", 60);
        Preferences.SetFloat("Bgm", 0.75f);
        Preferences.SetString("language", "zh-cn");
        Preferences.Close();

        Preferences.Open(_databasePath);

        Assert.Equal(60, Preferences.GetInt("fps"));
        Assert.Equal(0.75f, Preferences.GetFloat("Bgm"));
        Assert.Equal("zh-cn", Preferences.GetString("language"));
    }

    [Fact]
    public void A_batch_is_read_back_at_once_and_on_disk_when_it_ends_even_when_the_store_is_reopened_inside_it()
    {
        Preferences.Batch(() =>
        {
            Preferences.SetString("a", "1");
            // A batch may be nested, and the read that follows sees the value although the outer
            // batch has not ended.
            Preferences.Batch(() => Preferences.SetString("b", "2"));
            Assert.Equal("2", Preferences.GetString("b"));
        });
        Preferences.Close();
        Preferences.Open(_databasePath);
        Preferences.Batch(() =>
        {
            Preferences.SetString("c", "3");
            // Reopens the store in the middle of a batch. Both "c", written before it, and "d",
            // written after it, must still reach the file.
            Preferences.Open(_databasePath);
            Preferences.SetString("d", "4");
        });
        Preferences.Close();

        Preferences.Open(_databasePath);

        Assert.Equal(["1", "2", "3", "4"], new[] { "a", "b", "c", "d" }.Select(key => Preferences.GetString(key)));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    [InlineData(-1)]
    public void Ints_round_trip_exactly(int value)
    {
        Preferences.SetInt("k", value);
        Reopen();
        // The default 12345 is none of the tested values, so a lost entry can't pass for a stored
        // 0.
        Assert.Equal(value, Preferences.GetInt("k", 12345));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(0.1f)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        Preferences.SetFloat("k", value);
        Reopen();
        // Compares bits because -0f equals 0f as a number, and NaN has many bit patterns.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Preferences.GetFloat("k", 1f)));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("accountCache", "中文 English 🎉 \u0000 end")]
    [InlineData("键 with 'quotes'; DROP TABLE preferences; --", "''")]
    [InlineData("FileHashDic", "")]
    public void Strings_and_keys_round_trip_exactly(string key, string value)
    {
        Preferences.SetString(key, value);
        Reopen();
        // HasKey shows that the entry exists even where the stored text is empty; the "default"
        // fallback below tells the same two cases apart.
        Assert.True(Preferences.HasKey(key));
        Assert.Equal(value, Preferences.GetString(key, "default"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_returns_the_default()
    {
        Preferences.SetInt("highFrame", 1);

        // A value is not converted: an int read as float or string counts as absent, and the
        // failed reads leave it in place.
        Assert.Equal(2.5f, Preferences.GetFloat("highFrame", 2.5f));
        Assert.Equal("none", Preferences.GetString("highFrame", "none"));
        Assert.Equal(1, Preferences.GetInt("highFrame"));

        // Writing under the same key replaces both value and type, so the int is gone even though
        // the text "1" looks like a number.
        Preferences.SetString("highFrame", "1");
        Assert.Equal(7, Preferences.GetInt("highFrame", 7));
        Assert.Equal("1", Preferences.GetString("highFrame"));
    }

    [Fact]
    public void Missing_keys_give_the_given_default_or_zero_and_empty()
    {
        Assert.False(Preferences.HasKey("missing"));
        Assert.Equal(9, Preferences.GetInt("missing", 9));
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal(0f, Preferences.GetFloat("missing"));
        Assert.Equal("", Preferences.GetString("missing"));
    }

    [Fact]
    public void Delete_key_removes_one_and_delete_all_removes_every_key_for_good()
    {
        Preferences.SetString("accountCache", "a");
        Preferences.SetString("passwordCache", "p");
        Preferences.SetInt("fps", 30);

        Preferences.DeleteKey("accountCache");
        Assert.False(Preferences.HasKey("accountCache"));
        Assert.True(Preferences.HasKey("passwordCache"));

        Preferences.DeleteAll();
        // Reopening shows that the deletion reached the file and not just the open store.
        Reopen();
        Assert.False(Preferences.HasKey("passwordCache"));
        Assert.False(Preferences.HasKey("fps"));
    }

    [Fact]
    public void Keys_under_a_prefix_are_read_in_the_order_first_written_and_deleted_together()
    {
        Preferences.SetString("cache/b", "2");
        Preferences.SetString("cache", "not under the prefix");
        Preferences.SetString("cache/a", "1");
        Preferences.SetInt("cache/count", 2);
        // Overwriting keeps a key's place: cache/b was written first, so it is still listed before
        // cache/a, now with the value 3.
        Preferences.SetString("cache/b", "3");
        Preferences.SetString("cachf/c", "past the prefix");

        // cache/count is missing because it holds an int and this call returns strings only. The
        // deletion below goes by key alone and removes it too.
        Assert.Equal([new("cache/b", "3"), new KeyValuePair<string, string>("cache/a", "1")], Preferences.GetStringsStartingWith("cache/"));

        Preferences.DeleteKeysStartingWith("cache/");
        Assert.Empty(Preferences.GetStringsStartingWith("cache/"));
        Assert.False(Preferences.HasKey("cache/count"));
        Assert.Equal("not under the prefix", Preferences.GetString("cache"));
        Assert.Equal("past the prefix", Preferences.GetString("cachf/c"));
    }

    [Fact]
    public void A_process_killed_without_closing_loses_nothing()
    {
        Preferences.SetInt("fps", 45);
        Preferences.SetString("PrivacyKey", "agreed");
        // Deletions have to survive as well as writes, so one key is set and removed again.
        Preferences.DeleteKey("PrivacyKey");
        Preferences.SetString("channel_id", "desktop");

        // The files as they are now, with the database still open, are what a killed process leaves behind.
        using var crashed = new TemporaryFolder();
        // The trailing * also picks up any companion files the database keeps beside itself under
        // the same name, which may hold recent writes.
        foreach (var file in Directory.GetFiles(_folder.Path, Preferences.FileName + "*"))
            File.Copy(file, Path.Combine(crashed.Path, Path.GetFileName(file)));
        // Switches the static store to the copy, without an explicit Close of the first database.
        Preferences.Open(crashed.File(Preferences.FileName));

        Assert.Equal(45, Preferences.GetInt("fps"));
        Assert.False(Preferences.HasKey("PrivacyKey"));
        Assert.Equal("desktop", Preferences.GetString("channel_id"));
        // The crashed folder is disposed when this method ends, before the class's Dispose runs,
        // so the store has to let go of it here.
        Preferences.Close();
    }

    [Fact]
    public void Writes_from_many_threads_all_land()
    {
        const int Count = 200;
        Parallel.For(0, Count, i => Preferences.SetInt($"key{i}", i));
        Reopen();
        // The fallback of -1 tells a missing key from key0, whose stored value is 0.
        Assert.All(Enumerable.Range(0, Count), i => Assert.Equal(i, Preferences.GetInt($"key{i}", -1)));
    }

    [Fact]
    public void A_damaged_file_is_reported_by_name_and_left_untouched()
    {
        // Lets go of the database opened by the constructor, so that only the damaged file is in
        // play.
        Preferences.Close();
        var damaged = _folder.File("damaged.db");
        var content = "this is not a database, but it is the user's file"u8.ToArray();
        File.WriteAllBytes(damaged, content);

        var error = Assert.Throws<PreferencesFileException>(() => Preferences.Open(damaged));

        Assert.Equal(damaged, error.FilePath);
        Assert.Contains(damaged, error.Message);
        // The bytes must be unchanged: a failed open may not repair, replace or empty the user's
        // file.
        Assert.Equal(content, File.ReadAllBytes(damaged));
    }

    [Fact]
    public void Opens_lazily_in_the_persistent_data_folder()
    {
        Preferences.Close();
        var dataFolder = Path.Combine(_folder.Path, "data");
        Application.Initialize(new ApplicationOptions { PersistentDataPath = dataFolder });

        // No Open call comes before this write. It opens the store by itself in the data path just
        // set, although the test has not created that folder.
        Preferences.SetInt("TOP_SIZE", 88);

        Assert.Equal(Path.Combine(dataFolder, Preferences.FileName), Preferences.FilePath);
        Reopen();
        Assert.Equal(88, Preferences.GetInt("TOP_SIZE"));
    }

    /// <summary>
    /// Needs an open store, since FilePath may be null otherwise. The path is read before Close, so
    /// the same file is opened again, be it the constructor's or one opened lazily.
    /// </summary>
    private static void Reopen()
    {
        var path = Preferences.FilePath!;
        Preferences.Close();
        Preferences.Open(path);
    }
}
