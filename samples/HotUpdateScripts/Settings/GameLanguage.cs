using System.Collections.Generic;
using Kestrel;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>
/// The languages the game offers and the one it starts in. The table's language is the player's choice from the
/// settings page, or else the device's culture; a culture the table has no column for (an unset locale, en-GB, zh-TW)
/// would fall back with an error or show markers, so the game takes the launcher's language instead and the whole run
/// reads in one language.
/// </summary>
public static class GameLanguage
{
    /// <summary>The table's Chinese column.</summary>
    public const string Chinese = "zh-cn";

    /// <summary>The table's English column.</summary>
    public const string English = "en-us";

    private const string LauncherChinese = "zh";

    /// <summary>The languages the settings page offers, in its order; the welcome text has a line for each.</summary>
    public static readonly IReadOnlyList<string> Offered = [Chinese, English];

    /// <summary>Makes the launcher's language the table's when the current one is not a language the game offers.</summary>
    public static void Settle()
    {
        foreach (var language in Offered)
        {
            if (language == Localization.CurrentLanguage) return;
        }
        var launcher = LoginLanguage.GetTextKey() == LauncherChinese ? Chinese : English;
        Log.Print("The game's texts follow the launcher's language: " + launcher);
        Localization.ChangeLanguage(launcher);
    }
}
