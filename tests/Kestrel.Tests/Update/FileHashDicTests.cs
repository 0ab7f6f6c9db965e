/*
 * Checks the record of installed file hashes and how it survives a restart. The records live in
 * memory, in one JSON text in the preferences, and in single keys per file that Record and Forget
 * write between saves. Reset followed by Init plays the part of a new process, and Save folds the
 * single keys into the JSON. The constructor opens a fresh preferences database before Init,
 * because Init reads from it.
 */
using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Update;

public sealed class FileHashDicTests : IDisposable
{
    private readonly KestrelBed _bed = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-hashes-").FullName;

    public FileHashDicTests()
    {
        Preferences.Open(Path.Combine(_folder, "prefs.db"));
        FileHashDic.Init();
    }

    public void Dispose()
    {
        // The database is closed before its folder is deleted.
        _bed.Dispose();
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Records_persist_as_json_and_compare_case_sensitively()
    {
        FileHashDic.Update("a.engine3d", "abcdef01", save: true);
        Assert.Equal("[{\"file\":\"a.engine3d\",\"hash\":\"abcdef01\"}]", Preferences.GetString(FileHashDic.PreferenceKey));

        FileHashDic.Init();
        Assert.Equal(1, FileHashDic.GetState("a.engine3d", "abcdef01"));
        // GetState answers 1 for a matching hash, -1 for a known name with another hash, and 0 for
        // a name without a record.
        Assert.Equal(-1, FileHashDic.GetState("a.engine3d", "ABCDEF01"));
        Assert.Equal(0, FileHashDic.GetState("b.engine3d", "abcdef01"));
    }

    [Fact]
    public void An_unchanged_hash_writes_nothing_and_clear_forgets_everything()
    {
        FileHashDic.Update("a", "1", save: true);
        // The stored text is replaced behind the class's back, so a write by the next Update would
        // be seen as a changed text.
        Preferences.SetString(FileHashDic.PreferenceKey, "[]");
        FileHashDic.Update("a", "1", save: true);
        Assert.Equal("[]", Preferences.GetString(FileHashDic.PreferenceKey));

        FileHashDic.Clear();
        Assert.False(FileHashDic.IsExit());
        Assert.Equal(0, FileHashDic.GetState("a", "1"));
    }

    [Fact]
    public void A_duplicated_name_keeps_both_records_and_indexes_the_later()
    {
        Preferences.SetString(FileHashDic.PreferenceKey, "[{\"file\":\"a\",\"hash\":\"1\"},{\"file\":\"a\",\"hash\":\"2\"}]");
        FileHashDic.Init();
        Assert.Equal(2, FileHashDic.list!.Count);
        // Looking up hash 2 gives 1, so the index points at the later record although the list
        // holds both.
        Assert.Equal(1, FileHashDic.GetState("a", "2"));
    }

    [Fact]
    public void A_recorded_or_forgotten_file_reaches_the_next_process_and_the_next_save_folds_it_into_the_json()
    {
        // This record stays in memory until the next call, whose save writes the whole list.
        FileHashDic.Update("kept", "11111111", save: false);
        FileHashDic.Update("replaced", "22222222", save: true);
        FileHashDic.Forget("replaced");
        FileHashDic.Record("fresh", "33333333");

        // A process killed now: the next one reads the JSON text and the per-file keys written since.
        FileHashDic.Reset();
        FileHashDic.Init();
        Assert.Equal(1, FileHashDic.GetState("kept", "11111111"));
        Assert.Equal(0, FileHashDic.GetState("replaced", "22222222"));
        Assert.Equal(1, FileHashDic.GetState("fresh", "33333333"));

        FileHashDic.Save();
        // The forgotten name is gone, the recorded one follows the kept one, and the single keys
        // are removed because the JSON now holds their content.
        Assert.Equal("[{\"file\":\"kept\",\"hash\":\"11111111\"},{\"file\":\"fresh\",\"hash\":\"33333333\"}]",
            Preferences.GetString(FileHashDic.PreferenceKey));
        Assert.Empty(Preferences.GetStringsStartingWith(FileHashDic.RecordKeyPrefix));
    }

    [Fact]
    public void Recording_costs_one_key_and_nothing_when_the_hash_is_known()
    {
        FileHashDic.Update("a", "11111111", save: true);
        var stored = Preferences.GetString(FileHashDic.PreferenceKey);

        FileHashDic.Record("a", "11111111");
        // The hash is the one already known, so no key is written.
        Assert.Empty(Preferences.GetStringsStartingWith(FileHashDic.RecordKeyPrefix));
        FileHashDic.Record("a", "22222222");
        FileHashDic.Record("b", "33333333");

        // The JSON text is untouched by Record; the changed hash and the new file are in their own
        // keys.
        Assert.Equal(stored, Preferences.GetString(FileHashDic.PreferenceKey));
        Assert.Equal(
            [new("FileHashDic/a", "22222222"), new KeyValuePair<string, string>("FileHashDic/b", "33333333")],
            Preferences.GetStringsStartingWith(FileHashDic.RecordKeyPrefix));
        FileHashDic.Clear();
        Assert.Empty(Preferences.GetStringsStartingWith(FileHashDic.RecordKeyPrefix));
    }

    [Fact]
    public void Stored_text_the_mapper_cannot_parse_raises_its_error()
    {
        Preferences.SetString(FileHashDic.PreferenceKey, "[{broken");
        // Init passes the parse error on to its caller and does not start with an empty list.
        Assert.ThrowsAny<Json.JsonMapperException>(FileHashDic.Init);
    }
}
