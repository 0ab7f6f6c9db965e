using Engine;
using Facets;
using Kestrel.Services;
using Kestrel.Settings;
using Sdk.Ads;
using Sdk.Insight;
using Sdk.Mishap;
using Sdk.Relay;
using Sdk.Support;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The services scene in this process on a headless window, so the test can press its debug keys. Consent is stored
/// beforehand; the receivers are not running, which the key calls under test do not need.
/// </summary>
public sealed class ServicesDemoKeysTests : IDisposable
{
    private const int InitFrames = 60;
    private const int Width = 960;
    private const int Height = 540;

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-services-keys-").FullName;
    private readonly BuildSettings _previousBuild = BuildSettings.Current;
    private readonly EngineBed _bed;

    public ServicesDemoKeysTests()
    {
        Application.Initialize(new ApplicationOptions { ProductName = "Kestrel keys test", PersistentDataPath = _folder });
        Preferences.Open(Path.Combine(_folder, Preferences.FileName));
        Preferences.SetInt(RelaySDKPrivacy.PrivacyKey, 1);
        // Ports nothing listens on: uploads fail quietly in the background.
        BuildSettings.Current = new BuildSettings
        {
            InsightReceiverAddress = "http://127.0.0.1:9/",
            MishapReceiverAddress = "http://127.0.0.1:9/",
        };
        _bed = new EngineBed(window: (Width, Height), graphics: new HeadlessGraphicsBackend(Width, Height));
        ComponentTypes.RegisterAssembly(typeof(global::Player.Demo.ServicesDemo).Assembly);
        ComponentTypes.RegisterAssembly(typeof(BuildSettings).Assembly);
        SupportStandIns.Register(new SupportOptions());
        AdStandIns.Register(new AdStandInOptions());
        RelayAndroidPlatform.Register();
        SceneManager.SetBuildScenes(["Scenes/ServicesDemo"]);
        SceneManager.LoadScene(0);
        _bed.Frames(InitFrames);
    }

    public void Dispose()
    {
        _bed.Dispose();
        InsightAnalytics.StopAsync().GetAwaiter().GetResult();
        MishapAgent.ShutdownAsync().GetAwaiter().GetResult();
        RelaySdk.Install(new RelayChannelSettings());
        BuildSettings.Current = _previousBuild;
        Preferences.Close();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void L_opens_the_channel_login_without_typing_into_it_and_B_pays_for_the_logged_in_account()
    {
        Assert.True(RelayMain.inst.isInit, "The channel did not initialise after the stored consent.");

        Press(KeyCode.L);
        var login = GRoot.inst.GetTopWindow()?.contentPane ?? throw new Xunit.Sdk.XunitException("L opened no login dialog.");
        Assert.Equal(RelaySdk.PresetAccountName, login.GetChild("account")!.text);
        // Keys go to the open dialog, not to the scene: a second L opens nothing more.
        Press(KeyCode.L);
        login.GetChild("loginBtn")!.onClick.Call();
        _bed.Frames(2);
        Assert.Null(GRoot.inst.GetTopWindow());

        Press(KeyCode.B);
        var pay = GRoot.inst.GetTopWindow()?.contentPane ?? throw new Xunit.Sdk.XunitException("B opened no payment dialog.");
        Assert.NotNull(pay.GetChild("payBtn"));
    }

    /// <summary>Presses a letter key as a keyboard does: the key, and its character as typed text in the same frame.</summary>
    private void Press(KeyCode key)
    {
        _bed.Window!.PressKey(key);
        _bed.Window.TypeText(key.ToString().ToLowerInvariant());
        _bed.Frames(2);
    }
}
