/*
 * Builds the sample content with the real content tool, places the result where the game looks for
 * shipped files, and reads the same keys in Chinese and in English. The order matters: the files
 * must be copied before the assets are initialised, and the search paths added before the first
 * language change.
 */
using Engine;
using Kestrel.Launcher;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Update;
using Kestrel.Update;
using Tools.Build;

namespace Kestrel.Tests.Launcher;

/// <summary>The sample content's table as the content tool bundles it and the game finds it.</summary>
public sealed class SampleLocalizationTests : IDisposable
{
    private readonly AssetsBed _bed = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-sample-table-").FullName;

    public SampleLocalizationTests() => Preferences.Open(Path.Combine(_folder, Preferences.FileName));

    /// <summary>
    /// Preferences keep their file in the temporary folder, so they are closed before the folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _bed.Dispose();
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_built_sample_content_translates_the_settings_page_the_gesture_pad_and_the_game_window_in_both_languages()
    {
        var platform = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = Path.Combine(Checkout.Root(), "samples", "Content"),
            OutputFolder = Path.Combine(_folder, "built"),
            Platform = Application.PlatformName,
        }, TextWriter.Null);
        // The build returns the folder of the platform's files; they are copied flat, by file name
        // only, into the shipped folder.
        foreach (var file in Directory.EnumerateFiles(platform)) File.Copy(file, Path.Combine(_bed.Shipped, Path.GetFileName(file)));
        _bed.Initialize();
        foreach (var path in Updater.SearchPaths) Assets.AddSearchPath(path);
        // The checks below pick entries by position: index 0 is settings.title and index 13 is
        // gesture.hint. A key inserted before them shifts both.
        string[] keys =
        [
            "settings.title", "settings.language", "settings.volume", "settings.music", "settings.sound", "settings.hint",
            "common.on", "common.off", "common.back",
            "gesture.title", "gesture.click", "gesture.double_click", "gesture.long_press", "gesture.hint", "gesture.result",
            "game.title", "game.login", "game.buy", "game.watch_ad", "game.track", "game.exit", "game.coins", "game.coins_goods",
            "game.no_welcome", "game.welcome", "game.logged_in", "game.login_failed", "game.purchase_cancelled",
            "game.purchase_failed", "game.coins_added", "game.ad_loading", "game.rewarded", "game.tracked",
        ];

        Localization.ChangeLanguage("zh-cn");
        // ToArray makes the lookups run now; a lazy query would run after the next language change
        // and return English.
        var chinese = keys.Select(Localization.GetString).ToArray();
        Localization.ChangeLanguage("en-us");
        var english = keys.Select(Localization.GetString).ToArray();

        Assert.Empty(_bed.Log.Errors);
        Assert.Equal(["设置", "Settings"], [chinese[0], english[0]]);
        Assert.Equal("Click, double click or long press the pad; the gesture shows under \"Result\"", english[13]);
        Assert.All(keys.Select((key, i) => (key, chinese[i], english[i])), row =>
        {
            // Both wordings are joined so that one check finds the marker in either.
            Assert.DoesNotContain("[invalid", row.Item2 + row.Item3, StringComparison.Ordinal);
            // Equal wordings would mean that a key was left untranslated in one language.
            Assert.NotEqual(row.Item2, row.Item3);
        });
    }
}
