using Engine;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;

namespace Kestrel.Update;

/// <summary>
/// What the player is told when downloaded content is damaged (a hot-fix assembly refused for being missing, under a
/// wrong key, changed or unsigned; a data file that cannot be read): the game data is damaged, with an offer to repair
/// it, which clears the downloaded content and starts the launcher again, whose update downloads it afresh; declining
/// quits. The reason is in the log already. Main thread only.
/// </summary>
internal static class DamagedDataPrompt
{
    /// <summary>Built-in scene 0: the launcher, which starts the update.</summary>
    private const int LauncherScene = 0;

    public static void Show()
    {
        var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.GameDataDamaged), Text(LauncherText.Repair), Text(LauncherText.Cancel));
        box.onComplete = choice =>
        {
            if (choice == MessageBox.EventId.Ok) Repair();
            else Application.Quit();
        };
    }

    /// <summary>Clears the downloaded content as the update's own clearing does, then starts the launcher again.</summary>
    private static void Repair()
    {
        var downloads = Assets.updatePath;
        Assets.Clear();
        if (downloads.Length > 0 && Directory.Exists(downloads)) Directory.Delete(downloads, recursive: true);
        FileHashDic.Clear();
        EngineLog.Log("Downloaded content cleared to repair the game data: " + downloads);
        SceneManager.LoadScene(LauncherScene);
    }

    private static string Text(int id) => LoginLanguage.GetText(id);
}
