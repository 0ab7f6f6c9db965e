using Engine;
using Facets;
using Kestrel.Services;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;
using Sdk.Relay;

namespace Kestrel.Tests.Services;

/// <summary>A fresh engine with the UI stage, preferences of its own and a new channel SDK bridge on channel 12;
/// the login and purchase handlers start without a current one. Frames are stepped on a manual clock.</summary>
public sealed class ServicesBed : IDisposable
{
    public const int ChannelType = 12;
    private const double Frame60 = EngineBed.Frame60;
    private const int ScreenWidth = 960;
    private const int ScreenHeight = 540;

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-services-").FullName;

    public ServicesBed(bool hasExitDialog = true, int initFailures = 0)
    {
        Engine = new KestrelBed(window: (ScreenWidth, ScreenHeight));
        Preferences.Open(Path.Combine(_folder, Preferences.FileName));
        BuildSettings.Current = new BuildSettings
        {
            RelayChannelType = ChannelType,
            RelayHasExitDialog = hasExitDialog,
            RelayInitFailures = initFailures,
        };
        Stage.inst.SetSize(ScreenWidth, ScreenHeight);
        RelayMain.Create();
    }

    public KestrelBed Engine { get; }

    public ManualClock Clock => Engine.Clock;

    public EngineLoop Loop => Engine.Loop;

    public Facets.Window? Dialog => GRoot.inst.GetTopWindow();

    public void Frames(int count = 1) => Engine.Frames(count, Frame60);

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
        Engine.Tap(target);
        Frames();
    }

    public void Dispose()
    {
        Engine.Dispose();
        // The channel package below the system keeps its state for the process; install it as it starts.
        RelaySdk.Install(new RelayChannelSettings());
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }
}
