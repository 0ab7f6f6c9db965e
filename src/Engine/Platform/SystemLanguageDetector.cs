/*
 * Turns a locale name into a SystemLanguage value. Detect picks the name, from the UI culture or
 * else from the environment, and passes it to FromLocaleName, which reduces it to lower-case tags
 * and looks up the first one. Chinese branches off to ChineseVariant, because its later tags
 * matter too. A name that matches nothing gives Unknown rather than an exception.
 */
using System.Globalization;

namespace Engine;

/// <summary>Maps the process culture (or the POSIX locale variables when the culture is invariant) to a <see cref="SystemLanguage"/>.</summary>
internal static class SystemLanguageDetector
{
    /// <summary>
    /// Order is precedence: the first non-empty variable wins, so LC_ALL=de_DE beats LANG=en_US.
    /// </summary>
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// Keys must be lower case, since the comparison is ordinal and tags arrive lower-cased.
    /// Several codes may share a language, such as the older "iw" beside "he". "zh" is absent
    /// because it is handled before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByLanguageCode = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    private static readonly HashSet<string> SimplifiedChineseRegions = new(StringComparer.Ordinal) { "cn", "sg", "my" };
    private static readonly HashSet<string> TraditionalChineseRegions = new(StringComparer.Ordinal) { "tw", "hk", "mo" };

    public static SystemLanguage Detect()
    {
        var culture = CultureInfo.CurrentUICulture.Name;
        // A named culture is final: if its language is not in the table the result is Unknown, and
        // the variables are not consulted.
        if (culture.Length > 0) return FromLocaleName(culture);
        // Invariant culture (globalization-invariant mode, or LANG=C): the variables may still name a language.
        var locale = LocaleVariables.Select(Environment.GetEnvironmentVariable).FirstOrDefault(value => !string.IsNullOrEmpty(value));
        return FromLocaleName(locale);
    }

    /// <summary>Accepts culture names ("zh-Hant-TW") and POSIX locales ("zh_CN.UTF-8", "C").</summary>
    public static SystemLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return SystemLanguage.Unknown;
        // Cut before splitting on hyphens, or the codeset of "zh_CN.UTF-8" would add tags of its
        // own.
        var withoutCodeset = name.Split('.', '@')[0];
        // "zh_CN" becomes "zh", "cn". Invariant casing keeps a Turkish culture from lowering "I"
        // to a dotless i, which would miss the table.
        var tags = withoutCodeset.Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        // Reached by names such as "_" or ".UTF-8", which leave no tags.
        if (tags.Length == 0) return SystemLanguage.Unknown;
        if (tags[0] == "zh") return ChineseVariant(tags);
        return ByLanguageCode.GetValueOrDefault(tags[0], SystemLanguage.Unknown);
    }

    private static SystemLanguage ChineseVariant(string[] tags)
    {
        // The script subtag, when present, decides; otherwise the region does.
        if (tags.Contains("hans")) return SystemLanguage.ChineseSimplified;
        if (tags.Contains("hant")) return SystemLanguage.ChineseTraditional;
        // "zh-HK" has no script tag, so its region gives Traditional; a bare "zh" falls through to
        // Chinese.
        if (tags.Skip(1).Any(SimplifiedChineseRegions.Contains)) return SystemLanguage.ChineseSimplified;
        if (tags.Skip(1).Any(TraditionalChineseRegions.Contains)) return SystemLanguage.ChineseTraditional;
        return SystemLanguage.Chinese;
    }
}
