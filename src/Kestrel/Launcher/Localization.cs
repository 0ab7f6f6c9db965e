using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Kestrel.Update;

namespace Kestrel.Launcher;

/// <summary>
/// The game's translated strings, from the comma-separated table "Localization.csv" that comes with the game's
/// resources: a row per key, a column per language. The current language is a lower-case culture name (zh-cn) kept in
/// the preferences; registered <see cref="LocalizedText"/> components follow its changes. The table is read once,
/// through the asset loader, on the first lookup. Main thread only.
/// </summary>
public static partial class Localization
{
    /// <summary>The asset name of the table.</summary>
    public const string CsvLoc = "Localization.csv";

    /// <summary>The preference that holds the chosen language, in lower case.</summary>
    internal const string LanguageKey = "Kestrel.Core.Localization.language";

    /// <summary>The language a table without the chosen one falls back to.</summary>
    internal const string DefaultLanguage = "zh-cn";

    internal const string NoAssetLoaderMessage = "请先初始化Stowage";
    internal const string NoTableMessage = "Localization模块无效，因为没有获取到表格文件";

    private const char Quote = '"';
    private const string SingleQuote = "\"";
    private const string DoubledQuote = "\"\"";
    private const char CultureSeparator = '-';

    private static List<LocalizedText>? _texts;
    private static Dictionary<string, Dictionary<string, string>>? _phrases;
    private static string? _language;

    /// <summary>The current language in lower case; before any is set, the stored one (or the device's).</summary>
    public static string CurrentLanguage => _language ?? StoredLanguage();

    /// <summary>
    /// Loads the table through the asset loader and takes the stored language (the device's UI culture when none is
    /// stored). Without an asset loader in the scene it logs an error and leaves the table absent, so a later lookup
    /// tries again; without the table asset it logs an error and the table stays empty.
    /// </summary>
    public static void Init()
    {
        if (SceneObject.FindObjectOfType<Assets>(includeInactive: true) is null)
        {
            Log.PrintError(NoAssetLoaderMessage);
            return;
        }
        _phrases = [];
        ChangeLanguage(StoredLanguage());

        var request = Assets.LoadAsset(CsvLoc, typeof(TextAsset));
        // A failed request comes back too, with an error and no asset: that is a missing table as well.
        var table = (request?.asset as TextAsset)?.Text;
        Assets.UnloadAsset(request);
        if (table is null)
        {
            Log.PrintError(NoTableMessage);
            return;
        }
        ReadTable(table, _phrases);
    }

    /// <summary>Makes <paramref name="lang"/> (lower-cased) the current language, stores it and, once the table is
    /// there, refreshes every registered text in registration order.</summary>
    public static void ChangeLanguage(string lang)
    {
        _language = lang.ToLowerInvariant();
        Preferences.SetString(LanguageKey, _language);
        if (_phrases is null || _texts is null) return;
        foreach (var text in _texts) text.SetText();
    }

    /// <summary>Registers a text to refresh on every language change; it stays registered for the process.</summary>
    public static void AddText(LocalizedText lt) => (_texts ??= []).Add(lt);

    /// <summary>
    /// The text of <paramref name="key"/> in the current language, or a marker: "[invalid key: …]" for a key the
    /// language lacks, "[invalid language: …]" when the table lacks the language but has a variant of it (en-gb with
    /// en-us), or lacks zh-cn, or has no languages at all. A language without any variant switches to zh-cn for good,
    /// with an error logged.
    /// </summary>
    public static string GetString(string key)
    {
        if (_phrases is null) Init();
        var language = CurrentLanguage;
        // Nothing to look in: switching would only overwrite the player's stored choice with one the table lacks too.
        if (_phrases is null || _phrases.Count == 0) return InvalidLanguage(language);
        if (!_phrases.TryGetValue(language, out var phrases))
        {
            var prefix = Prefix(language);
            if (language == DefaultLanguage || _phrases.Keys.Any(other => Prefix(other) == prefix)) return InvalidLanguage(language);
            Log.PrintError("不存在语言" + language + "，自动替换为" + DefaultLanguage);
            ChangeLanguage(DefaultLanguage);
            return GetString(key);
        }
        return phrases.TryGetValue(key, out var text) ? text : "[invalid key: " + key + "]";
    }

    /// <summary>One cell's text: without the outer quotes of a quoted cell, and with each doubled quote made single.</summary>
    public static string _getExactValue(string val)
    {
        if (val.Length >= 2 && val[0] == Quote && val[^1] == Quote) val = val[1..^1];
        return val.Replace(DoubledQuote, SingleQuote);
    }

    /// <summary>Forgets the table, the registered texts and the current language, as a new process starts.</summary>
    internal static void Reset()
    {
        _texts = null;
        _phrases = null;
        _language = null;
    }

    // Header cells 1..n name the languages; every further line is a key and its texts. A line with fewer cells than
    // the header has no text for the missing languages; a later duplicate key or language replaces the earlier one.
    private static void ReadTable(string table, Dictionary<string, Dictionary<string, string>> into)
    {
        var lines = new List<string[]>();
        using (var reader = new StringReader(table))
        {
            while (reader.ReadLine() is { } line) lines.Add(CellSplitter().Split(line));
        }
        if (lines.Count == 0) return;

        var header = lines[0];
        for (var column = 1; column < header.Length; column++)
        {
            var phrases = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var cells in lines.Skip(1))
            {
                if (cells.Length > column) phrases[_getExactValue(cells[0])] = _getExactValue(cells[column]);
            }
            into[_getExactValue(header[column]).ToLowerInvariant()] = phrases;
        }
    }

    // The device's UI culture is the process's, which the platform sets from the device's settings.
    private static string StoredLanguage() =>
        (Preferences.HasKey(LanguageKey) ? Preferences.GetString(LanguageKey) : CultureInfo.CurrentUICulture.Name).ToLowerInvariant();

    private static string InvalidLanguage(string language) => "[invalid language: " + language + "]";

    private static string Prefix(string language)
    {
        var separator = language.IndexOf(CultureSeparator);
        return separator < 0 ? language : language[..separator];
    }

    // A comma splits only when an even number of quotes follows it up to the end of the line, that is outside quotes.
    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)")]
    private static partial Regex CellSplitter();
}
