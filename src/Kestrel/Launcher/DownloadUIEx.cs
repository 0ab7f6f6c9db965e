using System.Collections;
using Engine;
using Facets;
using Kestrel.Launcher.Windows;
using Kestrel.Server;

namespace Kestrel.Launcher;

/// <summary>
/// The start-up sequence: health notice, update window and login music, privacy consent, the SDKs (only with
/// consent), the server info (retried until it arrives), then the notice board. Main thread only.
/// </summary>
public static class DownloadUIEx
{
    private const float SettleSeconds = 0.8f;

    /// <summary>Nothing reads it.</summary>
    public static bool useEx;

    /// <summary>Set by the server-info success callback; the sequence waits on it.</summary>
    public static bool isServerInfoContinue;

    public static void Init() => UIPackage.AddPackage("Facets/AntiAddiction");

    /// <summary>A fresh start-up sequence, run by the engine once per frame while its wait holds.</summary>
    public static IEnumerator StartEx()
    {
        HealthHintWindow.inst.Show();
        yield return new WaitUntil(() => HealthHintWindow.inst.isEnd);

        GameConfig.PlayLoginBgm();
        UIDownLoadWindow.inst.Show();
        HealthHintWindow.inst.Hide();
        UIDownLoadWindow.inst.touchable = false;
        yield return new WaitForSeconds(SettleSeconds);

        if (!GameConfig.PRIVACE_AGREEMENT)
        {
            PrivacyAgreementDialog.inst.Show();
            yield return new WaitWhile(() => PrivacyAgreementDialog.inst.isShowing);
        }
        if (GameConfig.PRIVACE_AGREEMENT) SDKInit.InitSDK();

        ServerInfoManager.SetInitCallback(OnServerInfoInitSucess, OnServerInfoInitFail);
        isServerInfoContinue = false;
        ServerInfoManager.Init();
        yield return new WaitUntil(IsContinue);

        UIDownLoadWindow.inst.touchable = true;
        NoticeWindow.inst.SetAndShow();
    }

    public static void OnServerInfoInitSucess() => isServerInfoContinue = true;

    public static void OnServerInfoInitFail()
    {
        isServerInfoContinue = false;
        UICommand.ShowNotInitWin();
    }

    public static bool IsContinue() => isServerInfoContinue;

    public static void OnDestory()
    {
        PrivacyAgreementDialog.DisposeWin();
        PrivacyContentDialog.DisposeWin();
        HealthHintWindow.DisposeWin();
        AgeHintWindow.DisposeWin();
    }

    /// <summary>Back to the flags a new process starts with.</summary>
    internal static void Reset() => useEx = isServerInfoContinue = false;
}
