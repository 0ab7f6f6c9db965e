/*
 * Checks how the launcher chooses its login language and how it loads its numbered texts. A stored
 * preference is looked at before the device language, and a JSON table gives each id a zh and an
 * en wording. The tests open a LauncherBed first, set the language preference where the wording
 * matters, then load a table and read it through GetText. The loaded table is static state of
 * LoginLanguage, so a read sees what the latest load left behind, even when that load failed.
 */
using System.Text.RegularExpressions;
using Engine;
using Kestrel.Launcher;

namespace Kestrel.Tests.Launcher;

public sealed class LoginLanguageTests
{
    /// <summary>
    /// LoadText takes the path without an extension, while the bed registers the resource with one.
    /// The two must keep naming the same table, or the load finds nothing and leaves an empty
    /// table.
    /// </summary>
    private const string TablePath = "Text/table";
    private const string TableFile = "Text/table.json";

    /// <summary>
    /// With nothing stored the device decides: both Chinese variants give zh, and Japanese falls to
    /// en. A stored 2 or 1 beats the device, and a stored 7 gives en even on a Chinese device, so
    /// an unknown number does not count as absent.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.ChineseTraditional, true, "zh")]
    [InlineData(null, SystemLanguage.ChineseSimplified, true, "zh")]
    [InlineData(null, SystemLanguage.English, true, "en")]
    [InlineData(null, SystemLanguage.Japanese, true, "en")]
    [InlineData(2, SystemLanguage.ChineseSimplified, true, "en")]
    [InlineData(1, SystemLanguage.English, true, "zh")]
    [InlineData(7, SystemLanguage.ChineseSimplified, true, "en")]
    // Without a font that draws Chinese, the launcher speaks English.
    [InlineData(1, SystemLanguage.ChineseSimplified, false, "en")]
    public void Text_key_and_branch_follow_stored_then_device_language(int? stored, SystemLanguage device, bool chineseFont, string expected)
    {
        using var bed = new LauncherBed();
        Application.Initialize(new ApplicationOptions { SystemLanguage = device });
        LoginLanguage.CanShowChinese = () => chineseFont;
        // A null case leaves the key absent instead of storing a default, which is what lets the
        // device language decide.
        if (stored is { } value) Preferences.SetInt(LoginLanguage.LanguageKey, value);

        Assert.Equal(expected, LoginLanguage.GetTextKey());
        Assert.Equal(expected, LoginLanguage.GetUIBranch());
    }

    [Fact]
    public void Language_returns_any_stored_number_and_stores_what_is_set()
    {
        using var bed = new LauncherBed();
        Preferences.SetInt(LoginLanguage.LanguageKey, 7);
        // The getter hands the raw number back as an enum value, although the text key for 7 is
        // en.
        Assert.Equal((LoginLanguage.Language)7, LoginLanguage.language);

        LoginLanguage.language = LoginLanguage.Language.en;

        Assert.Equal(2, Preferences.GetInt(LoginLanguage.LanguageKey));
    }

    [Fact]
    public void Texts_come_in_the_chosen_language_and_a_later_duplicate_wins()
    {
        using var bed = new LauncherBed();
        Preferences.SetInt(LoginLanguage.LanguageKey, (int)LoginLanguage.Language.en);
        bed.UseResources((TableFile, """
            [ {"id": 3, "zh": "确定", "en": "OK"}, {"id": 4, "zh": "取消", "en": "Cancel"}, {"id": 3, "zh": "好", "en": "Fine"} ]
            """));

        LoginLanguage.LoadText(TablePath);

        Assert.Equal("Fine", LoginLanguage.GetText(3));
        Assert.Equal("Cancel", LoginLanguage.GetText(4));
        // An id that the table lacks reads as an empty text, neither null nor an exception.
        Assert.Equal("", LoginLanguage.GetText(5));
    }

    [Fact]
    public void Reloading_replaces_the_table_and_a_missing_resource_empties_it()
    {
        using var bed = new LauncherBed();
        Preferences.SetInt(LoginLanguage.LanguageKey, (int)LoginLanguage.Language.zh);
        bed.UseResources((TableFile, """[ {"id": 1, "zh": "提示", "en": "Notice"} ]"""), ("Text/empty.json", ""));
        Assert.Equal("", LoginLanguage.GetText(1));

        LoginLanguage.LoadText(TablePath);
        Assert.Equal("提示", LoginLanguage.GetText(1));

        LoginLanguage.LoadText("Text/empty");
        Assert.Equal("", LoginLanguage.GetText(1));
        // The table is filled again first; after the empty resource it would hold nothing, and the
        // check on the missing one would prove nothing.
        LoginLanguage.LoadText(TablePath);
        LoginLanguage.LoadText("Text/missing");
        Assert.Empty(LoginLanguage.lanTextDic!);
    }

    /// <summary>
    /// Elements are counted from 0, so the string id in the second object is reported as element 1.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 1}""", "must be a JSON array")]
    [InlineData("""[ {"id": 1, "zh": "a", "en": "b"}, {"id": "2", "zh": "a", "en": "b"} ]""", "element 1 needs an integer \"id\"")]
    [InlineData("""[ {"id": 1, "zh": "a"} ]""", "element 0 (id 1) needs a string \"en\"")]
    [InlineData("""[ 5 ]""", "element 0 must be an object")]
    [InlineData("""[ {"id": 1, """, "not valid JSON")]
    public void A_broken_table_is_refused_by_element_and_loads_nothing(string json, string problem)
    {
        using var bed = new LauncherBed();
        bed.UseResources((TableFile, json));

        var error = Assert.Throws<InvalidDataException>(() => LoginLanguage.LoadText(TablePath));

        Assert.Contains(TablePath, error.Message);
        Assert.Contains(problem, error.Message);
        // The table is empty rather than partly filled: in the case with the string id, the valid
        // element 0 is not kept either.
        Assert.Empty(LoginLanguage.lanTextDic!);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void Built_in_table_words_every_launcher_text_with_its_placeholders(string language)
    {
        using var bed = new LauncherBed();
        Preferences.SetInt(LoginLanguage.LanguageKey, (int)Enum.Parse<LoginLanguage.Language>(language));
        // Text id to its number of different placeholders. An id that is not listed must have
        // none, since GetValueOrDefault then gives 0.
        var placeholders = new Dictionary<int, int> { [5] = 3, [11] = 1, [18] = 1, [22] = 2, [24] = 1, [25] = 1, [34] = 2 };

        LoginLanguage.LoadText("Text/text_program_login");

        for (var id = 1; id <= LauncherText.ResourcesCleared; id++)
        {
            var text = LoginLanguage.GetText(id);
            Assert.False(string.IsNullOrWhiteSpace(text), $"text {id} is empty");
            // A repeated placeholder counts once, so a wording may use {0} twice and still match a
            // count of 1.
            var count = Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Distinct().Count();
            Assert.True(count == placeholders.GetValueOrDefault(id), $"text {id} has {count} placeholders: {text}");
        }
    }
}
