using Engine;
using Kestrel.Update;

namespace Update.Bench;

/// <summary>Fills a preferences database with a hash cache of many installed files, through the cache's own API as the player records them.</summary>
internal static class HashCache
{
    public static void Prepare(string preferencesFile, int entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(preferencesFile)!);
        Preferences.Open(preferencesFile);
        FileHashDic.Clear();
        for (var i = 0; i < entries; i++)
        {
            var name = $"installed/bundle{i}.engine3d";
            FileHashDic.Update(name, Utility.GetCRC32Hash(name), save: false);
        }
        FileHashDic.Save();
        Preferences.Close();
    }
}
