using Engine;
using Json;

namespace Kestrel.Update;

/// <summary>
/// The hash each downloaded file was last known to have, by file name, kept as one JSON text in the preferences
/// under "FileHashDic", so that checks need not hash every file on each start. Main thread only.
/// </summary>
public static class FileHashDic
{
    public const string PreferenceKey = "FileHashDic";

    /// <summary>One record: the file name as listed in the version file and its CRC-32 text.</summary>
    public sealed class Data
    {
        public string file = "";
        public string hash = "";
    }

    public static readonly Dictionary<string, Data> dic = new(StringComparer.Ordinal);

    /// <summary>The records in insertion order; this is what is stored.</summary>
    public static List<Data>? list;

    /// <summary>Reads the stored records; a stored text the mapper cannot parse raises its parse error.</summary>
    public static void Init()
    {
        if (Preferences.GetString(PreferenceKey, "") is { Length: > 0 } text) list = JsonMapper.ToObject<List<Data>>(text);
        list ??= [];
        dic.Clear();
        foreach (var record in list) dic[record.file] = record;
    }

    /// <summary>0: no record; -1: a record with another hash (exact comparison); 1: the same hash.</summary>
    public static int GetState(string fileName, string hash)
    {
        if (!dic.TryGetValue(fileName, out var record)) return 0;
        return record.hash == hash ? 1 : -1;
    }

    public static void Update(string fileName, string hash, bool save)
    {
        if (dic.TryGetValue(fileName, out var record))
        {
            if (record.hash == hash) return;
            record.hash = hash;
        }
        else
        {
            record = new Data { file = fileName, hash = hash };
            dic[fileName] = record;
            (list ??= []).Add(record);
        }
        if (save) Save();
    }

    public static void Save()
    {
        if (list is not null) Preferences.SetString(PreferenceKey, JsonMapper.ToJson(list));
    }

    public static void Clear()
    {
        dic.Clear();
        list?.Clear();
        Preferences.DeleteKey(PreferenceKey);
    }

    public static bool IsExit() => Preferences.HasKey(PreferenceKey);

    /// <summary>Forgets the hashes in memory, leaving the stored ones, as a new process starts.</summary>
    internal static void Reset()
    {
        dic.Clear();
        list = null;
    }
}
