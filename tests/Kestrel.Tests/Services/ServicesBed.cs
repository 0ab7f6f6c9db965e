using System.Numerics;
using Engine;
using Facets;
using Kestrel.Services;
using Kestrel.Settings;
using Sdk.Relay;

namespace Kestrel.Tests.Services;

/// <summary>A fresh engine with the UI stage, preferences of its own and a new channel SDK bridge on channel 12;
/// the login and purchase handlers start without a current one. Frames are stepped on a manual clock.</summary>
public sealed class ServicesBed : IDisposable
{
    public const int ChannelType = 12;
    private const double Frame60 = 1.0 / 60.0;
    private const int ScreenWidth = 960;
    private const int ScreenHeight = 540;

    private readonly BuildSettings _previousBuild = BuildSettings.Current;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-services-").FullName;

    public ServicesBed(bool hasExitDialog = true, int initFailures = 0)
    {
        Preferences.Open(Path.Combine(_folder, Preferences.FileName));
        BuildSettings.Current = new BuildSettings
        {
            RelayChannelType = ChannelType,
            RelayHasExitDialog = hasExitDialog,
            RelayInitFailures = initFailures,
        };
        Loop = new EngineLoop(Clock);
        Stage.inst.SetSize(ScreenWidth, ScreenHeight);
        RelayMain.Create();
        // A kind without a handler drops the current one: the handlers start afresh.
        SocialLogin.Login(SocialLoginSetting.Type.Default, _ => { });
        Purchase.Buy(PurchaseSetting.Type.Close, new PurchaseOrder(), _ => { });
        AccountBind.Bind(AccountBind.Type.Other, _ => { });
    }

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    public Facets.Window? Dialog => GRoot.inst.GetTopWindow();

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(Frame60);
            Loop.Step();
        }
    }

    /// <summary>Initialises the bridge and waits until the SDK answered.</summary>
    public void Initialise()
    {
        RelayMain.Init();
        WaitForInit();
    }

    public void WaitForInit(int initialisations = 1) =>
        Frames(initialisations * ((int)Math.Ceiling(RelaySdk.InitDelaySeconds / Frame60) + 2));

    /// <summary>Initialises and logs in through the channel's dialog with the preset account.</summary>
    public void LogIn()
    {
        Initialise();
        RelayMain.inst.Login();
        Click("loginBtn");
    }

    /// <summary>Clicks the named child of the top dialog, then runs a frame so the SDK's answer arrives.</summary>
    public void Click(string childName)
    {
        var dialog = Dialog ?? throw new InvalidOperationException("No dialog is showing.");
        var target = dialog.contentPane!.GetChild(childName) ?? throw new InvalidOperationException($"The dialog has no {childName}.");
        Vector2 point = target.LocalToGlobal(target.size / 2);
        Stage.inst.HandlePointer(point, Facets.TouchPhase.Began);
        Stage.inst.HandlePointer(point, Facets.TouchPhase.Ended);
        Frames();
    }

    public void Dispose()
    {
        SocialLoginSetting.failAutoLogin = true;
        RelaySdk.Install(new RelayChannelSettings());
        BuildSettings.Current = _previousBuild;
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }
}
