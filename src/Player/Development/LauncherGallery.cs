using System.Collections;
using System.Numerics;
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;

namespace Player.Development;

/// <summary>
/// A development aid to look at the launcher: rides along the real start-up of the first scene and, on the way and
/// after it, shows every launcher window in turn and saves each as "branch-widthxheight-name.png" in a folder, then
/// quits. The privacy dialog is always asked for, so the run passes through it; the player's own consent is put back
/// before the quit. Main thread only.
/// </summary>
internal sealed class LauncherGallery : EngineBehaviour
{
    /// <summary>Real seconds for a window's show animation (0.3 s tweens, 0.5 s fades) to settle before its picture.</summary>
    private const float SettleSeconds = 0.8f;

    /// <summary>Real seconds into the health notice: past its fade-in, well before its fade-out at 2.6 s.</summary>
    private const float HealthNoticeSeconds = 1.2f;

    /// <summary>Real seconds into a click star, while it is still in full play.</summary>
    private const float ClickStarSeconds = 0.15f;

    private const float ShownProgress = 0.62f;
    private const int TermsPage = 0;
    private const int PrivacyPage = 1;
    private const int UpdatingPage = 1;

    private string _folder = "";
    private bool _consented;

    /// <summary>Adds the gallery to the loaded scene; its pictures go to <paramref name="folder"/>.</summary>
    public static void Add(string folder)
    {
        var carrier = new SceneObject(nameof(LauncherGallery));
        // The first scene is loaded at the end of this frame and would take the gallery with it.
        DontDestroyOnLoad(carrier);
        var gallery = carrier.AddComponent<LauncherGallery>();
        gallery._folder = Path.GetFullPath(folder);
        gallery._consented = GameConfig.PRIVACE_AGREEMENT;
        // Before the start-up reads it on the first frame.
        GameConfig.PRIVACE_AGREEMENT = false;
    }

    private void Start() => StartCoroutine(Run());

    // However the run ends.
    private void OnApplicationQuit() => GameConfig.PRIVACE_AGREEMENT = _consented;

    private IEnumerator Run()
    {
        // The first scene is there from the next frame on.
        yield return null;
        if (SceneObject.FindObjectOfType<DownLoadUI>() is null)
        {
            EngineLog.LogError("The gallery needs the launcher's first scene (with DownLoadUI) as scene 0.");
            Application.Quit();
            yield break;
        }
        yield return new WaitUntil(() => HealthHintWindow.inst.isShowing);
        yield return new WaitForSecondsRealtime(HealthNoticeSeconds);
        yield return Picture("health-notice");

        yield return new WaitUntil(() => PrivacyAgreementDialog.inst.isShowing);
        yield return Settled("privacy-dialog");
        PrivacyContentDialog.inst.ShowDialog(TermsPage);
        yield return Settled("privacy-content-terms");
        PrivacyContentDialog.inst.ShowDialog(PrivacyPage);
        yield return Settled("privacy-content-privacy");
        PrivacyContentDialog.inst.Hide();
        yield return new WaitWhile(() => PrivacyContentDialog.inst.isShowing);
        Tap(PrivacyAgreementDialog.inst.contentPane!.GetChild("identityBtn")!);

        yield return new WaitUntil(() => NoticeWindow.inst.isShowing);
        yield return Settled("notice-board");
        NoticeWindow.inst.Hide();
        yield return Settled("update-window");

        AgeHintWindow.inst.Show();
        yield return Settled("age-hint");
        AgeHintWindow.inst.Hide();

        var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.ServerInfoMissing), Text(LauncherText.Retry), Text(LauncherText.NotNow));
        yield return Settled("message-box");
        box.SetSingleConfirm();
        yield return Settled("message-box-single");
        MessageBox.CloseAll();

        ExitConfirmWindow.inst.SetAndShow(null);
        yield return Settled("exit-confirm");
        ExitConfirmWindow.inst.NoClick();
        yield return new WaitWhile(() => ExitConfirmWindow.inst.isShowing);

        var update = UIDownLoadWindow.inst;
        update.contentPane!.GetController("page")!.selectedIndex = UpdatingPage;
        update.OnMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(LauncherText.DownloadingFormat), "18.6 MB", "30.0 MB", "2.4 MB/s"));
        update.OnProgress(ShownProgress);
        yield return Settled("update-window-updating");

        Tap(new Vector2(GRoot.inst.width / 4, GRoot.inst.height * 3 / 4) * GRoot.contentScaleFactor);
        yield return new WaitForSecondsRealtime(ClickStarSeconds);
        yield return Picture("click-effect");

        EngineLog.Log($"Gallery saved to {_folder}");
        Application.Quit();
    }

    private IEnumerator Settled(string name)
    {
        yield return new WaitForSecondsRealtime(SettleSeconds);
        yield return Picture(name);
    }

    /// <summary>Saves the frame being drawn, once it is complete.</summary>
    private IEnumerator Picture(string name)
    {
        yield return new WaitForEndOfFrame();
        var graphics = Graphics.Backend ?? throw new InvalidOperationException("The gallery needs a graphics backend.");
        ScreenshotFile.Save(graphics, Path.Combine(_folder, $"{UIPackage.branch}-{graphics.Width}x{graphics.Height}-{name}.png"));
    }

    private static string Text(int id) => LoginLanguage.GetText(id);

    private static void Tap(GObject target) => Tap(target.LocalToGlobal(target.size / 2));

    private static void Tap(Vector2 stagePoint)
    {
        Stage.inst.HandlePointer(stagePoint, Facets.TouchPhase.Began);
        Stage.inst.HandlePointer(stagePoint, Facets.TouchPhase.Ended);
    }
}
