/*
 * Runs Localization and LocalizedText on a CSV table served through the asset loader, covering
 * cell parsing, missing languages, delayed label updates and failed lookups. UseTable builds and
 * registers the table, and must run before a lookup that should succeed. The language comes from
 * Preferences or, if none is stored, from the UI culture, so the constructor sets up both and
 * Dispose restores the culture and closes the store.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kestrel.Launcher;
using Kestrel.Tests.Update;
using Kestrel.Update;

namespace Kestrel.Tests.Launcher;

public sealed class LocalizationTests : IDisposable
{
    private const string TextDir = "Assets/HotUpdateResources/TextAsset";

    // Windows line ends, an upper-case quoted language, quoted cells with commas and doubled quotes, a short row.
    private const string Table =
        "key,zh-cn,\"EN-US\"\r\n" +
        "title,设置,Settings\r\n" +
        "greeting,\"你好，世界\",\"Hello, world\"\r\n" +
        "quote,\"他说\"\"好\"\"\",\"He said \"\"yes, sure\"\", then left\"\r\n" +
        "short,只有中文\r\n";

    private readonly AssetsBed _bed = new();
    private readonly string _preferences = Directory.CreateTempSubdirectory("kestrel-localization-").FullName;
    /// <summary>
    /// Read before the constructor body switches the culture to en-US, so Dispose can put the
    /// machine's own back.
    /// </summary>
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public LocalizationTests()
    {
        Preferences.Open(Path.Combine(_preferences, Preferences.FileName));
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _uiCulture;
        _bed.Dispose();
        Preferences.Close();
        Directory.Delete(_preferences, recursive: true);
    }

    /// <summary>
    /// Null stands for a key that was never stored, which GetString alone could not tell from a
    /// stored text.
    /// </summary>
    private static string? StoredLanguage =>
        Preferences.HasKey(Localization.LanguageKey) ? Preferences.GetString(Localization.LanguageKey) : null;

    private static string Error(string message) => Log.ErrorPrefix + message;

    // The asset loader over a bundle holding the table, found by its file name as the game finds it.
    private void UseTable(string table = Table)
    {
        // The bundle and its manifest are written before Initialize, so the loader finds them when
        // it starts. The search path comes last and lets the table be found without its folder.
        _bed.WriteBundle(_bed.Shipped, "textasset.engine3d", (Localization.CsvLoc, table));
        _bed.WriteManifest([TextDir], [("textasset.engine3d", [])], [(0, Localization.CsvLoc, 0)]);
        _bed.Initialize();
        Assets.AddSearchPath(TextDir);
    }

    /// <summary>
    /// The key also names the object. The Text is returned so that tests can read its content,
    /// which stays empty until the LocalizedText beside it refreshes.
    /// </summary>
    private static Text Label(string key)
    {
        var owner = new SceneObject(key, typeof(Text), typeof(LocalizedText));
        owner.GetComponent<LocalizedText>()!.key = key;
        return owner.GetComponent<Text>()!;
    }

    /// <summary>
    /// The header cell "EN-US" still serves en-us, so header cells are unquoted and compared in
    /// lower case. The short row has no third cell, so en-us gets the same invalid-key marker as a
    /// key that is absent, and neither case logs an error.
    /// </summary>
    [Theory]
    [InlineData("zh-cn", "title", "设置")]
    [InlineData("en-us", "title", "Settings")]
    [InlineData("zh-cn", "greeting", "你好，世界")]
    [InlineData("en-us", "greeting", "Hello, world")]
    [InlineData("zh-cn", "quote", "他说\"好\"")]
    [InlineData("en-us", "quote", "He said \"yes, sure\", then left")]
    [InlineData("zh-cn", "short", "只有中文")]
    [InlineData("en-us", "short", "[invalid key: short]")]
    [InlineData("en-us", "absent", "[invalid key: absent]")]
    public void Cells_are_split_outside_quotes_and_unquoted(string language, string key, string expected)
    {
        UseTable();
        Preferences.SetString(Localization.LanguageKey, language);

        Assert.Equal(expected, Localization.GetString(key));
        Assert.Empty(_bed.Log.Errors);
    }

    /// <summary>
    /// Outer quotes go only as a pair: two quotes alone become an empty text, while a single one
    /// stays. Doubled quotes are halved even in a cell without outer quotes, so a\"\"b becomes
    /// a\"b.
    /// </summary>
    [Theory]
    [InlineData("\"a,b\"", "a,b")]
    [InlineData("\"a\"\"b\"", "a\"b")]
    [InlineData("a\"\"b", "a\"b")]
    [InlineData("\"\"", "")]
    [InlineData("\"", "\"")]
    [InlineData("plain", "plain")]
    public void A_cell_loses_its_outer_quotes_and_each_doubled_quote_halves(string cell, string expected) =>
        Assert.Equal(expected, Localization._getExactValue(cell));

    /// <summary>
    /// en-gb and zh-tw share the part before the hyphen with a column, so they stay selected and
    /// yield a marker without an error. fr-fr shares it with none, so the language is switched to
    /// zh-cn, stored and logged once.
    /// </summary>
    [Theory]
    // Stored or device language (null: the device's en-US), table columns, text, language afterwards, error logged.
    [InlineData("en-us", "zh-cn,en-us", "Settings", "en-us", null)]
    [InlineData(null, "zh-cn,en-us", "Settings", "en-us", null)]
    [InlineData("fr-fr", "zh-cn,en-us", "设置", "zh-cn", "不存在语言fr-fr，自动替换为zh-cn")]
    [InlineData("en-gb", "zh-cn,en-us", "[invalid language: en-gb]", "en-gb", null)]
    [InlineData("zh-tw", "zh-cn,en-us", "[invalid language: zh-tw]", "zh-tw", null)]
    // Without zh-cn the switch still happens once and ends in the marker.
    [InlineData("fr-fr", "en-us,ja-jp", "[invalid language: zh-cn]", "zh-cn", "不存在语言fr-fr，自动替换为zh-cn")]
    public void A_missing_language_gives_a_marker_beside_a_variant_and_switches_to_chinese_otherwise(
        string? stored, string columns, string expected, string language, string? error)
    {
        // Columns other than the two known ones get a third text, so a lookup that landed in the
        // wrong column would show.
        var texts = columns.Split(',').Select(c => c == "zh-cn" ? "设置" : c == "en-us" ? "Settings" : "設定");
        UseTable($"key,{columns}\ntitle,{string.Join(',', texts)}\n");
        if (stored is not null) Preferences.SetString(Localization.LanguageKey, stored);

        Assert.Equal(expected, Localization.GetString("title"));
        Assert.Equal(language, Localization.CurrentLanguage);
        // This holds for the null row too: a language taken from the device is written to
        // preferences by the lookup.
        Assert.Equal(language, StoredLanguage);
        Assert.Equal(error is null ? [] : [Error(error)], _bed.Log.Errors);
    }

    [Fact]
    public void Changing_language_stores_it_lower_case_and_updates_every_text_100_ms_later_in_real_time()
    {
        UseTable();
        Preferences.SetString(Localization.LanguageKey, "zh-cn");
        var title = Label("title");
        var greeting = Label("greeting");
        // Real time: a paused game still sees the change.
        Time.TimeScale = 0;

        // A single ordinary frame is shorter than the refresh delay, so the labels must still be
        // empty; the next frame, a full delay long, fills them.
        _bed.Engine.Frame();
        Assert.Equal(["", ""], [title.Content, greeting.Content]);
        _bed.Engine.Frame(LocalizedText.RefreshDelay);
        Assert.Equal(["设置", "你好，世界"], [title.Content, greeting.Content]);

        Localization.ChangeLanguage("EN-US");
        Assert.Equal("en-us", Localization.CurrentLanguage);
        Assert.Equal("en-us", StoredLanguage);
        // Nine tenths of the delay must still show the old language and the last tenth completes
        // it, which pins the wait from both sides.
        _bed.Engine.Frame(LocalizedText.RefreshDelay * 0.9);
        Assert.Equal(["设置", "你好，世界"], [title.Content, greeting.Content]);
        _bed.Engine.Frame(LocalizedText.RefreshDelay * 0.1);
        Assert.Equal(["Settings", "Hello, world"], [title.Content, greeting.Content]);
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void Without_an_asset_loader_lookups_log_give_a_marker_and_work_once_the_loader_exists()
    {
        // UseTable has not run, so no loader exists yet. The failure must not be remembered, or
        // the lookup after UseTable below would still give the marker.
        Preferences.SetString(Localization.LanguageKey, "en-us");

        Assert.Equal("[invalid language: en-us]", Localization.GetString("title"));
        Assert.Equal([Error(Localization.NoAssetLoaderMessage)], _bed.Log.Errors);
        Assert.Equal("en-us", StoredLanguage);

        UseTable();
        Assert.Equal("Settings", Localization.GetString("title"));
    }

    [Fact]
    public void Without_the_table_asset_lookups_give_a_marker_and_keep_the_stored_language()
    {
        // The loader starts with an empty manifest, so it exists but has no table. Unlike a
        // missing loader, this failure is remembered.
        _bed.WriteManifest([], [], []);
        _bed.Initialize();
        Preferences.SetString(Localization.LanguageKey, "en-us");

        Assert.Equal("[invalid language: en-us]", Localization.GetString("title"));
        Assert.Contains(Error(Localization.NoTableMessage), _bed.Log.Errors);
        Assert.Equal("en-us", StoredLanguage);

        // The table is looked for once; later lookups do not try again.
        var errors = _bed.Log.Errors.Count;
        Assert.Equal("[invalid language: en-us]", Localization.GetString("title"));
        Assert.Equal(errors, _bed.Log.Errors.Count);
    }
}
