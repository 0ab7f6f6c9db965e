using Engine;
using Json;

namespace Kestrel.Update;

/// <summary>
/// The hash each downloaded file was last known to have, by file name, kept as one JSON text in the preferences
/// under "FileHashDic", so that checks need not hash every file on each start. A finished download is recorded in
/// constant time under a key of its own beside it ("FileHashDic/" and the file name), which the next
/// <see cref="Save"/> folds into the JSON text. Main thread only.
/// </summary>
public static class FileHashDic
{
    public const string PreferenceKey = "FileHashDic";

    /// <summary>
    /// Prefix of the per-file keys written since the last <see cref="Save"/>; an empty value says that nothing is known
    /// about the file, whatever the JSON text holds.
    /// </summary>
    public const string RecordKeyPrefix = PreferenceKey + "/";

    /// <summary>One record: the file name as listed in the version file and its CRC-32 text.</summary>
    public sealed class Data
    {
        public string file = "";
        public string hash = "";

        /// <summary>Set when the file's hash was forgotten; the record is dropped at the next save.</summary>
        internal bool Forgotten { get; set; }
    }

    public static readonly Dictionary<string, Data> dic = new(StringComparer.Ordinal);

    /// <summary>The records in insertion order; this is what is stored (without the names that were forgotten).</summary>
    public static List<Data>? list;

    /// <summary>Reads the stored records and the ones recorded since; a stored text the mapper cannot parse raises its parse error.</summary>
    public static void Init()
    {
        if (Preferences.GetString(PreferenceKey, "") is { Length: > 0 } text) list = JsonMapper.ToObject<List<Data>>(text);
        list ??= [];
        dic.Clear();
        foreach (var record in list) dic[record.file] = record;
        foreach (var (key, hash) in Preferences.GetStringsStartingWith(RecordKeyPrefix))
        {
            var fileName = key[RecordKeyPrefix.Length..];
            if (hash.Length > 0) Set(fileName, hash);
            else if (dic.Remove(fileName, out var forgotten)) forgotten.Forgotten = true;
        }
    }

    /// <summary>0: no record; -1: a record with another hash (exact comparison); 1: the same hash.</summary>
    public static int GetState(string fileName, string hash)
    {
        if (!dic.TryGetValue(fileName, out var record)) return 0;
        return record.hash == hash ? 1 : -1;
    }

    public static void Update(string fileName, string hash, bool save)
    {
        if (!Set(fileName, hash)) return;
        if (save) Save();
    }

    /// <summary>
    /// Records the hash of a file that was just verified and put in place, in constant time whatever the number of
    /// records: one key of its own, until the next <see cref="Save"/>.
    /// </summary>
    public static void Record(string fileName, string hash)
    {
        if (Set(fileName, hash)) Preferences.SetString(RecordKeyPrefix + fileName, hash);
    }

    /// <summary>
    /// Drops what is known about a file that is about to be replaced, in constant time, so that a process killed
    /// before the new file is recorded verifies it again instead of trusting the old hash.
    /// </summary>
    public static void Forget(string fileName)
    {
        if (!dic.Remove(fileName, out var record)) return;
        record.Forgotten = true;
        Preferences.SetString(RecordKeyPrefix + fileName, "");
    }

    /// <summary>Writes every record as the JSON text, then drops the per-file keys it now holds.</summary>
    public static void Save()
    {
        if (list is null) return;
        // Forgotten records go now, and so do the older ones of a name that is no longer indexed, which they hid.
        list.RemoveAll(record => record.Forgotten || !dic.ContainsKey(record.file));
        Preferences.SetString(PreferenceKey, JsonMapper.ToJson(list));
        // A process killed between the two writes keeps keys that say what the text says, or less: never more.
        Preferences.DeleteKeysStartingWith(RecordKeyPrefix);
    }

    public static void Clear()
    {
        dic.Clear();
        list?.Clear();
        Preferences.DeleteKey(PreferenceKey);
        Preferences.DeleteKeysStartingWith(RecordKeyPrefix);
    }

    public static bool IsExit() => Preferences.HasKey(PreferenceKey);

    /// <summary>Forgets the hashes in memory, leaving the stored ones, as a new process starts.</summary>
    internal static void Reset()
    {
        dic.Clear();
        list = null;
    }

    /// <summary>Sets the hash in memory; false when the record held it already.</summary>
    private static bool Set(string fileName, string hash)
    {
        if (dic.TryGetValue(fileName, out var record))
        {
            if (record.hash == hash) return false;
            record.hash = hash;
            return true;
        }
        record = new Data { file = fileName, hash = hash };
        dic[fileName] = record;
        (list ??= []).Add(record);
        return true;
    }
}
