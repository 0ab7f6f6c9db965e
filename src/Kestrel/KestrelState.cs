using Facets;
using Kestrel.AR;
using Kestrel.HotFix.Binding;
using Kestrel.HotFix.Host;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Server;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;
using Kestrel.Update;
using Sdk;

namespace Kestrel;

/// <summary>The system's process-wide state in one place.</summary>
public static class KestrelState
{
    /// <summary>
    /// Forgets every singleton and cache of the system as a new process would have them: the launcher's windows, the
    /// update's lists and loader, the hot-fix host, the afterimage pool, the services and their settings, the build settings, and the layers
    /// below them (<see cref="SdkState.Reset"/>, <see cref="FacetsState.Reset"/>). Stored preferences and files stay.
    /// The engine's own state is reset by a new engine loop. Main thread only.
    /// </summary>
    public static void Reset()
    {
        ResetWindows();
        ResetUpdate();
        ResetHotFix();
        ResetServices();
        TimeScale.Clear();
        GameStats.ResetCounts();
        LoginLanguage.Reset();
        Localization.Reset();
        DownloadUIEx.Reset();
        PlaneManager.Reset();
        ShadowPool.instance = null;
        BuildSettings.Current = new BuildSettings();
        SdkState.Reset();
        // Last: the windows above still belong to the stage it forgets.
        FacetsState.Reset();
    }

    private static void ResetWindows()
    {
        MessageBox.DisposeWin();
        UIDownLoadWindow.Dispose();
        NoticeWindow.DisposeWin();
        HealthHintWindow.DisposeWin();
        AgeHintWindow.DisposeWin();
        PrivacyAgreementDialog.DisposeWin();
        PrivacyContentDialog.DisposeWin();
        ExitConfirmWindow.Reset();
        ClickStar.Reset();
    }

    private static void ResetUpdate()
    {
        Assets.Reset();
        Versions.Reset();
        FileHashDic.Reset();
    }

    private static void ResetHotFix()
    {
        Loom.Reset();
        ClassBindMgr.Reset();
        LoadScriptRuntime.Reset();
        InitKestrel.Reset();
        ItemPool.Reset();
    }

    private static void ResetServices()
    {
        ServerInfoManager.Reset();
        EngineWebRequestMgr.instance = null;
        RelayMain.Reset();
        SocialLogin.Reset();
        Purchase.Reset();
        AccountBind.Reset();
        SocialLoginSetting.Reset();
        PurchaseSetting.Reset();
        LoginSetting.Reset();
        OpenUrlSDKManager.Reset();
        PlatformUtil.Reset();
        IdentityCheck.Clock = TimeProvider.System;
        AdCenter.Reset();
        TesseraAd.Reset();
        InsightManager.Reset();
    }
}
