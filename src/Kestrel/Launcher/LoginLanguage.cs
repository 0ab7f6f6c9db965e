using Engine;
using Json;

namespace Kestrel.Launcher;

/// <summary>
/// The launcher's own texts in Chinese or English, by numeric id, from a built-in JSON table; the same language picks
/// the branch of the launcher's UI packages. Main thread only.
/// </summary>
public static class LoginLanguage
{
    /// <summary>The launcher's languages, as stored in the "language" preference.</summary>
    public enum Language
    {
        zh = 1,
        en = 2,
    }

    internal const string LanguageKey = "language";
    private const string ChineseMember = "zh";
    private const string EnglishMember = "en";
    private const string IdMember = "id";

    /// <summary>The loaded texts by id; null until the first <see cref="LoadText"/>.</summary>
    public static Dictionary<int, string>? lanTextDic;

    /// <summary>Whether Chinese can be drawn; without a CJK font the launcher shows English texts and branches.</summary>
    internal static Func<bool> CanShowChinese = () => FontLibrary.HasCjkFont;

    /// <summary>The stored language (any stored number as it is), else the device's. Setting it stores it; texts
    /// follow at the next load, that is at the next start.</summary>
    public static Language language
    {
        get => Preferences.HasKey(LanguageKey) ? (Language)Preferences.GetInt(LanguageKey) : GetSystemLanguage();
        set => Preferences.SetInt(LanguageKey, (int)value);
    }

    /// <summary>Chinese for a simplified or traditional Chinese system, English for every other.</summary>
    public static Language GetSystemLanguage() => Application.SystemLanguage
        is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
        ? Language.zh
        : Language.en;

    /// <summary>The table member of the current language: "zh" for Chinese, "en" otherwise.</summary>
    public static string GetTextKey() => language == Language.zh && CanShowChinese() ? ChineseMember : EnglishMember;

    /// <summary>The branch name of the launcher's UI packages; the same rule as <see cref="GetTextKey"/>.</summary>
    public static string GetUIBranch() => GetTextKey();

    /// <summary>
    /// (Re)fills <see cref="lanTextDic"/> from the text resource at <paramref name="resourcePath"/>; a missing or empty
    /// resource leaves it empty. A later element with the same id replaces an earlier one.
    /// </summary>
    /// <exception cref="InvalidDataException">The resource is not an array of objects with an integer "id" and string
    /// "zh" and "en"; the table stays empty.</exception>
    public static void LoadText(string resourcePath)
    {
        if (lanTextDic is null) lanTextDic = [];
        else lanTextDic.Clear();

        var text = Resources.Load<TextAsset>(resourcePath)?.Text;
        if (string.IsNullOrEmpty(text)) return;
        foreach (var (id, value) in ReadTable(resourcePath, text, GetTextKey())) lanTextDic[id] = value;
    }

    /// <summary>The text of <paramref name="id"/>, or the empty text when it is absent or nothing was loaded.</summary>
    public static string GetText(int id) =>
        lanTextDic is not null && lanTextDic.TryGetValue(id, out var text) ? text : "";

    // The whole table is read before any entry is stored, so a broken table fills nothing.
    private static List<(int Id, string Text)> ReadTable(string resourcePath, string text, string member)
    {
        JsonData table;
        try
        {
            table = JsonMapper.ToObject(text);
        }
        catch (JsonParseException error)
        {
            throw new InvalidDataException($"Launcher texts \"{resourcePath}\": not valid JSON ({error.Message}).", error);
        }
        if (!table.IsArray) throw new InvalidDataException($"Launcher texts \"{resourcePath}\": the table must be a JSON array.");

        var entries = new List<(int, string)>(table.Count);
        for (var index = 0; index < table.Count; index++)
        {
            var element = table[index];
            if (!element.IsObject)
                throw new InvalidDataException($"Launcher texts \"{resourcePath}\": element {index} must be an object.");
            var id = element.ContainsKey(IdMember) ? element[IdMember] : null;
            if (id is null || !id.IsInt)
                throw new InvalidDataException(
                    $"Launcher texts \"{resourcePath}\": element {index} needs an integer \"{IdMember}\", not {id?.ToJson() ?? "nothing"}.");
            foreach (var language in (string[])[ChineseMember, EnglishMember])
            {
                if (!element.ContainsKey(language) || !element[language].IsString)
                    throw new InvalidDataException(
                        $"Launcher texts \"{resourcePath}\": element {index} (id {(int)id}) needs a string \"{language}\".");
            }
            entries.Add(((int)id, (string)element[member]!));
        }
        return entries;
    }

    /// <summary>Forgets the texts and the font check, as a new process starts.</summary>
    internal static void Reset()
    {
        lanTextDic = null;
        CanShowChinese = () => FontLibrary.HasCjkFont;
    }
}
